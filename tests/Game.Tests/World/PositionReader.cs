using System.Numerics;
using KnightLane.Engine;

namespace KnightLane.Game.Tests.World;

/// <summary>Stands for a unit script: notes where its target stands when its update runs.</summary>
public sealed class PositionReader : Component
{
    public Transform? Target { get; set; }

    public Vector3 Seen { get; private set; }

    protected override void Update() => Seen = Target?.Position ?? default;
}
