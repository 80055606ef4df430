namespace KnightLane.Game.Tests.World;

/// <summary>Tests that touch the process-wide world state (storyboard registry, clocks, work matrix) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorldStateCollection
{
    public const string Name = "World state";
}
