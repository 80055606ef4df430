namespace BrelGameEngine.GameEngine.Data;

/// <summary>
/// Files the world objects of a map by the cell they stand in, with a counter per occupied cell.
/// An object is listed in at most one cell; a cell is present only while it holds objects.
/// </summary>
public class MapGrid
{
    /// <summary>The map this grid belongs to.</summary>
    public MapData? _MapData;

    /// <summary>Kept for the scripts; nothing adds to it.</summary>
    public List<EntityPos> entityPosList = [];

    public uint MapCode;

    /// <summary>Map width in map units.</summary>
    public int MapWidth;

    /// <summary>Map height in map units.</summary>
    public int MapHeight;

    // Objects are keyed by identity: a destroyed object compares equal to null and to every other destroyed one.
    private readonly Dictionary<BaseGameObject, GridCellKey> _Obj2GridDict = new(100, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GridCellKey, List<BaseGameObject>> _MapGrids = new(1000);
    private readonly Dictionary<GridCellKey, MapGridSpriteNum> _MapGridsSpriteNum = new(1000);

    // Lists of emptied cells are kept for reuse: units crossing cells every frame then allocate nothing for them.
    private readonly Stack<List<BaseGameObject>> spareLists = new();
    private readonly int _MapGridWidth;
    private readonly int _MapGridHeight;
    private readonly int _MapGridXNum;
    private readonly int _MapGridYNum;

    public MapGrid(uint mapCode, int mapWidth, int mapHeight, int mapGridWidth, int mapGridHeight, MapData? mapData)
    {
        if (mapGridWidth <= 0 || mapGridHeight <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(mapGridWidth), $"cell sizes must be positive, got {mapGridWidth} x {mapGridHeight}");
        }

        MapCode = mapCode;
        MapWidth = mapWidth;
        MapHeight = mapHeight;
        _MapGridWidth = mapGridWidth;
        _MapGridHeight = mapGridHeight;
        _MapData = mapData;
        _MapGridXNum = ((mapWidth - 1) / mapGridWidth) + 1;
        _MapGridYNum = ((mapHeight - 1) / mapGridHeight) + 1;
    }

    /// <summary>Cell width in map units.</summary>
    public int MapGridWidth => _MapGridWidth;

    /// <summary>Cell height in map units.</summary>
    public int MapGridHeight => _MapGridHeight;

    /// <summary>Number of cells across.</summary>
    public int MapGridXNum => _MapGridXNum;

    /// <summary>Number of cells up.</summary>
    public int MapGridYNum => _MapGridYNum;

    /// <summary>Number of objects filed.</summary>
    public int FiledCount => _Obj2GridDict.Count;

    /// <summary>Number of cells that hold objects.</summary>
    public int OccupiedCellCount => _MapGrids.Count;

    /// <summary>Files <paramref name="obj"/> under the cell (newX, newY), taken as given; always true.</summary>
    public bool MoveObject(int newX, int newY, BaseGameObject obj)
    {
        ArgumentNullException.ThrowIfNull((object?)obj, nameof(obj));
        var newKey = new GridCellKey(newX, newY);
        bool filed = _Obj2GridDict.TryGetValue(obj, out GridCellKey oldKey);
        if (filed && oldKey == newKey)
        {
            return true;
        }

        if (filed)
        {
            TakeOutOfCell(oldKey, obj);
        }

        if (!_MapGrids.TryGetValue(newKey, out List<BaseGameObject>? list))
        {
            list = spareLists.Count > 0 ? spareLists.Pop() : [];
            _MapGrids.Add(newKey, list);
        }

        list.Add(obj);
        ChangeMapGridsSpriteNum(newKey, 1);
        _Obj2GridDict[obj] = newKey;
        return true;
    }

    /// <summary>Takes an object off the grid; nothing for a missing or unfiled object.</summary>
    public void RemoveObject(BaseGameObject? obj)
    {
        if (obj is null || !_Obj2GridDict.Remove(obj, out GridCellKey key))
        {
            return;
        }

        TakeOutOfCell(key, obj);
    }

    /// <summary>A copy of the objects of one cell in filing order; null outside the grid or for an empty cell.</summary>
    public List<BaseGameObject>? FindObjects(int gridX, int gridY)
    {
        if (gridX < 0 || gridY < 0 || gridX >= _MapGridXNum || gridY >= _MapGridYNum)
        {
            return null;
        }

        return _MapGrids.TryGetValue(new GridCellKey(gridX, gridY), out List<BaseGameObject>? list) ? [.. list] : null;
    }

    /// <summary>The objects of the cells around a map point (rows outer, columns inner); null for a point outside the map.</summary>
    public List<BaseGameObject>? FindObjects(int toX, int toY, int radius)
    {
        if (toX < 0 || toY < 0 || toX >= MapWidth || toY >= MapHeight)
        {
            return null;
        }

        int cx = toX / _MapGridWidth, cy = toY / _MapGridHeight;
        int hx = Math.Max(1, radius / _MapGridWidth / 2), hy = Math.Max(1, radius / _MapGridHeight / 2);
        var found = new List<BaseGameObject>();
        for (int y = cy - hy; y <= cy + hy; y++)
        {
            for (int x = cx - hx; x <= cx + hx; x++)
            {
                if (FindObjectsView(x, y) is { } list)
                {
                    found.AddRange(list);
                }
            }
        }

        return found;
    }

    /// <summary>The live list of one cell for read-only use by the queries; null outside the grid or for an empty cell.</summary>
    internal IReadOnlyList<BaseGameObject>? FindObjectsView(int gridX, int gridY)
    {
        if (gridX < 0 || gridY < 0 || gridX >= _MapGridXNum || gridY >= _MapGridYNum)
        {
            return null;
        }

        return _MapGrids.TryGetValue(new GridCellKey(gridX, gridY), out List<BaseGameObject>? list) ? list : null;
    }

    /// <summary>True when no object is filed in the cell.</summary>
    public bool CanMove(int gridX, int gridY) =>
        !_MapGridsSpriteNum.TryGetValue(new GridCellKey(gridX, gridY), out MapGridSpriteNum? num) || num.TotalNum <= 0;

    /// <summary>The counters of a cell, or null when it holds nothing.</summary>
    public MapGridSpriteNum? GetMapGridSpriteNum(int gridX, int gridY) =>
        _MapGridsSpriteNum.TryGetValue(new GridCellKey(gridX, gridY), out MapGridSpriteNum? num) ? num : null;

    public int GetRoleNum(int gridX, int gridY) => GetMapGridSpriteNum(gridX, gridY)?.RoleNum ?? 0;

    /// <summary>The cell an object is filed under, if it is filed.</summary>
    public GridCellKey? GetCellKey(BaseGameObject obj) => _Obj2GridDict.TryGetValue(obj, out GridCellKey key) ? key : null;

    /// <summary>Accepted for the scripts; obstruction is fixed per map.</summary>
    public void refreshObjstruction(string pathStr, int value)
    {
    }

    /// <summary>Accepted before every route request; obstruction is fixed per map.</summary>
    public void RefreshObstruction(BaseGameObject? entity, BaseGameObject? target)
    {
    }

    private void TakeOutOfCell(GridCellKey key, BaseGameObject obj)
    {
        if (!_MapGrids.TryGetValue(key, out List<BaseGameObject>? list))
        {
            return;
        }

        int index = list.Count - 1;
        while (index >= 0 && !ReferenceEquals(list[index], obj))
        {
            index--;
        }

        if (index < 0)
        {
            return;
        }

        list.RemoveAt(index);
        ChangeMapGridsSpriteNum(key, -1);
        if (list.Count == 0)
        {
            _MapGrids.Remove(key);
            spareLists.Push(list);
        }
    }

    private void ChangeMapGridsSpriteNum(GridCellKey key, int addOrSubNum)
    {
        if (!_MapGridsSpriteNum.TryGetValue(key, out MapGridSpriteNum? num))
        {
            num = new MapGridSpriteNum();
            _MapGridsSpriteNum.Add(key, num);
        }

        int total = num.TotalNum + addOrSubNum;
        num.TotalNum = Math.Max(0, total);
        if (total <= 0)
        {
            _MapGridsSpriteNum.Remove(key);
        }
    }
}
