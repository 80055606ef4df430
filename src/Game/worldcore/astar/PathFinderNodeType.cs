namespace Tools.AStar;

/// <summary>What a debug report of the path finder is about.</summary>
[Flags]
public enum PathFinderNodeType
{
    Start = 1,
    End = 2,
    Open = 4,
    Close = 8,
    Current = 16,
    Path = 32,
}
