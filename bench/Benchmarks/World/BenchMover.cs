using System.Numerics;
using BrelGameEngine.GameEngine.Logic;

namespace KnightLane.Benchmarks.World;

/// <summary>A light-weight unit a storyboard can move: a position in map units and a facing, nothing else.</summary>
internal sealed class BenchMover(string name, int row) : IPathMover
{
    private double worldX;
    private double worldZ = row;

    public string Name { get; } = name;

    public int cx { get => (int)worldX * 100; set => worldX = value / 100.0; }

    public int cy { get => (int)worldZ * 100; set => worldZ = value / 100.0; }

    public double MoveSpeed => 1;

    public double MoveRadio => 1;

    public IPathMover? TargetMover => null;

    public float TargetMoveRange => 0;

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public bool IsAlive => true;
}
