using System.Numerics;
using KnightLane.Engine.Scripting;

namespace KnightLane.Engine.Tests.Scripting.Fixtures;

/// <summary>A native object with vector, rotation and small-struct members, as a unit's transform has.</summary>
public sealed class Mover
{
    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Cell Cell;

    public float Dot(Vector3 a, Vector3 b) => Vector3.Dot(a, b);
}

/// <summary>A small game struct that crosses by value.</summary>
[ScriptValue]
public struct Cell : IEquatable<Cell>
{
    public int x;
    public int y;

    public Cell(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public void Shift(int by)
    {
        x += by;
        y += by;
    }

    public readonly bool Equals(Cell other) => x == other.x && y == other.y;

    public override readonly bool Equals(object? obj) => obj is Cell other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y);
}
