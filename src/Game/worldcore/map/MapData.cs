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

    /// <summary>Raised after <see cref="InitGrids"/> has made fresh grids.</summary>
    internal event Action<MapData>? GridsMade;

    /// <summary>Raised after <see cref="SetCell"/> has written cell (x, y) of the walkability grid with the value.</summary>
    internal event Action<int, int, byte>? CellSet;

    /// <summary>The most cells a map's grids may have (2048 x 2048).</summary>
    public const int MaxCells = 1 << 22;

    /// <summary>Whether (x, y) is a walkable cell of the walkability grid; false without one and off the grid.</summary>
    public bool IsWalkable(int x, int y) => MapCells.IsWalkable(_fixedObstruction, x, y);

    /// <summary>
    /// Makes both grids, <paramref name="cellsX"/> × <paramref name="cellsY"/> cells all blocked, and derives the
    /// size fields from them: the map's size in map units, the run bounds and the search bounds.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A side is not positive, or the grid has more than <see cref="MaxCells"/> cells.</exception>
    public void InitGrids(int cellsX, int cellsY)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellsX);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellsY);
        if ((long)cellsX * cellsY > MaxCells)
        {
            // Scripts size the grids: a huge request is refused before the grids and what is built on them are allocated.
            throw new ArgumentOutOfRangeException(nameof(cellsX), $"a grid of {cellsX} x {cellsY} cells is more than the {MaxCells} a map may have");
        }
        _fixedObstruction = new byte[cellsX, cellsY];
        _originObjstruction = new byte[cellsX, cellsY];
        _mapWidth = cellsX * _gridSize;
        _mapHeight = cellsY * _gridSize;
        _gridWidthX = _gridSizeXNum = cellsX;
        _gridWidthY = _gridSizeYNum = cellsY;
        GridsMade?.Invoke(this);
    }

    /// <summary>Sets cell (x, y) of both grids to <paramref name="value"/> (0 blocked, else the cost of entering).</summary>
    /// <exception cref="InvalidOperationException">The grids were not made.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The cell is off the grid, or the value is not a byte.</exception>
    public void SetCell(int x, int y, int value)
    {
        byte[,] cells = _fixedObstruction ?? throw new InvalidOperationException("the map has no walkability grid: call InitGrids first");
        if (!MapCells.IsInside(cells, x, y))
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"cell ({x}, {y}) is off the {cells.GetLength(0)} x {cells.GetLength(1)} grid");
        }
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(value, byte.MaxValue);
        cells[x, y] = (byte)value;
        if (_originObjstruction is { } origin && MapCells.IsInside(origin, x, y))
        {
            origin[x, y] = (byte)value;
        }

        CellSet?.Invoke(x, y, (byte)value);
    }
}
