using System.Numerics;
using BrelGameEngine.GameEngine.Data;
using KnightLane.Engine;

namespace KnightLane.Game.Tests.World;

/// <summary>A small battle scene: a registry on a map whose walkability grid the test draws, and units placed on cells.</summary>
internal sealed class WorldScene : IDisposable
{
    /// <param name="before">Puts objects in the scene ahead of the registry, as a scene file may.</param>
    public WorldScene(int gridSide = 16, int mapCode = 7, Action<Scene>? before = null)
    {
        Scene = new Scene();
        before?.Invoke(Scene);
        Manager = Scene.CreateObject("GameManager").AddComponent<GameManager>();
        Manager.InitMapData(mapCode);
        Map._fixedObstruction = new byte[gridSide, gridSide];
        for (int x = 0; x < gridSide; x++)
        {
            for (int y = 0; y < gridSide; y++)
            {
                Map._fixedObstruction[x, y] = 1;
            }
        }

        Map._gridSizeXNum = Map._gridSizeYNum = Map._gridWidthX = Map._gridWidthY = gridSide;
        Map._mapWidth = Map._mapHeight = gridSide * 100;
    }

    public Scene Scene { get; }

    /// <summary>The scene's log lines; an error line no test looked at fails the test when the scene is disposed.</summary>
    public KnightLane.Tests.Shared.LogCapture Log { get; } = new();

    public GameManager Manager { get; }

    public MapData Map => Manager.MapData!;

    public MapGrid Grid => Map._mapGrid!;

    public void Block(params (int X, int Y)[] cells)
    {
        foreach ((int x, int y) in cells)
        {
            Map._fixedObstruction![x, y] = 0;
        }
    }

    /// <summary>A registered unit standing at world (x, z), filed on the grid under its whole-unit cell.</summary>
    public Fighter Unit(string name, float x, float z, string tag = "Knight", int camp = 1, bool file = true)
    {
        SceneObject obj = Scene.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = new Vector3(x, 0, z);
        Fighter unit = obj.AddComponent<Fighter>();
        unit.Name = name;
        unit.EntityCamp = camp;
        Manager.AddEntity(obj);
        if (file)
        {
            Grid.MoveObject((int)x, (int)z, unit);
        }

        return unit;
    }

    public void Dispose()
    {
        Scene.Current = Scene;
        foreach (string name in GameManager.entityList.Keys.ToList())
        {
            Manager.RemoveEntity(name);
        }

        GameManager.delayActionList.Clear();
        GameManager.Instance = null;
        Scene.Current = null;
        Log.Dispose();
    }
}
