using BrelGameEngine.GameEngine.Data;

/// <summary>The map of the running battle, as the world model's static code reaches it: the registry's current map.</summary>
internal static class CurrentMap
{
    /// <summary>The current map, or null before one is entered.</summary>
    internal static MapData? Data => GameManager.Instance?.MapData;

    /// <summary>The current cell size in map units; the default 100 before a map is entered.</summary>
    internal static int GridSize => Data?._gridSize ?? 100;
}
