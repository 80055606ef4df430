namespace BrelGameEngine.GameEngine.Data;

/// <summary>The current battle map: sizes, cell size and the walkability grid the scripts fill in.</summary>
public class MapData
{
    /// <summary>Map width in map units (hundredths of a world unit).</summary>
    public int _mapWidth;

    /// <summary>Map height in map units.</summary>
    public int _mapHeight;

    /// <summary>Cell size in map units: the divisor between map units and cells.</summary>
    public int _gridSize = 100;

    /// <summary>The object-per-cell index of this map.</summary>
    public MapGrid? _mapGrid;

    /// <summary>Cells across; bound of straight runs and of the area query.</summary>
    public int _gridWidthX = 200;

    /// <summary>Cells up; bound of straight runs and of the area query.</summary>
    public int _gridWidthY = 50;

    /// <summary>Cells across, as the bound of the nearest-walkable-cell search and the path finder.</summary>
    public int _gridSizeXNum = 200;

    /// <summary>Cells up, likewise.</summary>
    public int _gridSizeYNum = 50;

    /// <summary>Walkability per cell [X, Y]: 0 blocked, any other value walkable and the cost of entering.</summary>
    public byte[,]? _fixedObstruction;

    /// <summary>A second grid of the same shape kept for the scripts.</summary>
    public byte[,]? _originObjstruction;
}
