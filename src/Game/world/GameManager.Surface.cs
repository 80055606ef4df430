using System.Numerics;
using BrelGameEngine.GameEngine.Data;
using KnightLane.Engine.Navigation;

/// <summary>The scene's navigation surface follows the current map's walkability grid.</summary>
public partial class GameManager
{
    /// <summary>The surface made from the current map's grid, while it is the scene's surface.</summary>
    private NavSurface? mapSurface;

    /// <summary>
    /// Lets <paramref name="mapData"/> drive the navigation surface: a fresh surface of one cell per grid cell
    /// when its grids are made, then cell by cell as they are set. A grid array assigned directly is not followed.
    /// </summary>
    private void FollowGrid(MapData mapData)
    {
        mapData.GridsMade += BuildSurface;
        mapData.CellSet += SetSurfaceCell;
    }

    /// <summary>Stops following <paramref name="mapData"/>; the surface made from it leaves the scene.</summary>
    private void LeaveGrid(MapData? mapData)
    {
        if (mapData is not null)
        {
            mapData.GridsMade -= BuildSurface;
            mapData.CellSet -= SetSurfaceCell;
        }

        if (mapSurface is not null && Scene.GetSystem<NavigationSystem>() is { } navigation && navigation.Surface == mapSurface)
        {
            navigation.Surface = null;
        }

        mapSurface = null;
    }

    private void BuildSurface(MapData mapData)
    {
        if (mapData._fixedObstruction is not { } cells)
        {
            return;
        }

        float cellSize = mapData._gridSize / 100f;
        NavigationSystem navigation = Scene.GetOrAddSystem<NavigationSystem>();
        if (mapSurface is { } same && navigation.Surface == same && same.Width == cells.GetLength(0) && same.Height == cells.GetLength(1) && same.CellSize == cellSize)
        {
            // Grids made again at the same size: the surface changes in place, so agents see its version move and plan again.
            for (int x = 0; x < same.Width; x++)
            {
                for (int y = 0; y < same.Height; y++)
                {
                    same.SetWalkable(x, y, cells[x, y] != 0);
                }
            }

            return;
        }

        // Cell (x, y) of the grid covers world x in [x, x + 1) and z in [y, y + 1) with the default 100-unit cells.
        mapSurface = NavSurface.FromCells(Vector2.Zero, cellSize, cells);
        navigation.Surface = mapSurface;
    }

    private void SetSurfaceCell(int x, int y, byte value)
    {
        if (mapSurface is { } surface && x < surface.Width && y < surface.Height)
        {
            surface.SetWalkable(x, y, value != 0);
        }
    }
}
