namespace KnightLane.App.Tests;

/// <summary>Tests that open the program's window: the one display is theirs alone while they run.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
