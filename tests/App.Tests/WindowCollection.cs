namespace KnightLane.App.Tests;

/// <summary>Test classes that open the program's window in a child process: the one display is theirs alone while they run.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
