namespace BrelGameEngine.Drawing;

/// <summary>An integer point (map units or cells, as the caller uses it).</summary>
[KnightLane.Engine.Scripting.ScriptValue]
public struct Point : IEquatable<Point>
{
    public int x;
    public int y;

    public Point(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>Unpacks x from the low 16 bits and y from the arithmetic upper half.</summary>
    public Point(int dw)
    {
        x = dw & 0xFFFF;
        y = dw >> 16;
    }

    public static Point Empty => default;

    public readonly bool IsEmpty => x == 0 && y == 0;

    public void Offset(int dx, int dy)
    {
        x += dx;
        y += dy;
    }

    public readonly bool Equals(Point other) => x == other.x && y == other.y;

    public override readonly bool Equals(object? obj) => obj is Point other && Equals(other);

    public override readonly int GetHashCode() => x ^ y;

    public override readonly string ToString() => $"{{X={x},Y={y}}}";

    public static bool operator ==(Point left, Point right) => left.Equals(right);

    public static bool operator !=(Point left, Point right) => !left.Equals(right);
}
