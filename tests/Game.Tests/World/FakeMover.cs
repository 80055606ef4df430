/*
 * Stands in for a unit in path tests by keeping its state in plain settable properties, with map
 * coordinates and yaw computed from the stored position and rotation.
 */
using System.Numerics;
using BrelGameEngine.GameEngine.Logic;

namespace KnightLane.Game.Tests.World;

/// <summary>A unit held as a world position; map coordinates read back truncated to whole world units, as units do.</summary>
internal sealed class FakeMover : IPathMover
{
    public FakeMover(string name, double worldX, double worldZ)
    {
        Name = name;
        WorldX = worldX;
        WorldZ = worldZ;
    }

    public string Name { get; }

    public double WorldX { get; set; }

    public double WorldZ { get; set; }

    /// <summary>
    /// The cast applies before the multiplication, so setting 375 stores 3.75 but reads back 300.
    /// Truncation goes toward zero: -0.5 reads as 0.
    /// </summary>
    public int cx { get => (int)WorldX * 100; set => WorldX = value / 100.0; }

    public int cy { get => (int)WorldZ * 100; set => WorldZ = value / 100.0; }

    public double MoveSpeed { get; set; } = 1;

    public double MoveRadio { get; set; } = 1;

    public IPathMover? TargetMover { get; set; }

    public float TargetMoveRange { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public bool IsAlive { get; set; } = true;

    public int Yaw => SpatialUtils.GetYAngle(Rotation);
}
