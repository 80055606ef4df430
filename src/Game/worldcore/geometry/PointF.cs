namespace BrelGameEngine.Drawing;

/// <summary>A float point; equality compares both coordinates exactly.</summary>
[KnightLane.Engine.Scripting.ScriptValue]
public struct PointF : IEquatable<PointF>
{
    public float x;
    public float y;

    public PointF(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public static PointF Empty => default;

    public readonly bool IsEmpty => x == 0f && y == 0f;

    // Exact comparison is the contract of this type, not an oversight.
    public readonly bool Equals(PointF other) => x == other.x && y == other.y;

    public override readonly bool Equals(object? obj) => obj is PointF other && Equals(other);

    public override readonly int GetHashCode() => (int)x ^ (int)y;

    public override readonly string ToString() => $"{{X={x},Y={y}}}";

    public static bool operator ==(PointF left, PointF right) => left.Equals(right);

    public static bool operator !=(PointF left, PointF right) => !left.Equals(right);
}
