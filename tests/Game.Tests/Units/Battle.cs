using System.Numerics;
using KnightLane.Engine;

namespace KnightLane.Game.Tests.Units;

/// <summary>
/// A small battle on a fresh scene: units of the two sides placed at world positions with their type, ranges and
/// lane bounds; <see cref="Ready"/> runs their setup. With <c>withContent</c> it loads from the built-in content store;
/// with <c>withMap</c> a registry and map exist as well
/// (tests using it belong to the world-state collection, since the registry is process-wide).
/// </summary>
internal sealed class Battle : IDisposable
{
    public Battle(bool withMap = false, bool withContent = false)
    {
        Scene = new Scene();
        if (withContent)
        {
            Scene.Services.Content = new KnightLane.Engine.Content.ContentStore(Path.Combine(AppContext.BaseDirectory, "Content"));
        }

        if (withMap)
        {
            Manager = Scene.CreateObject("GameManager").AddComponent<GameManager>();
            Manager.InitMapData(7);
            var map = Manager.MapData!;
            map._fixedObstruction = new byte[64, 64];
            for (int x = 0; x < 64; x++)
            {
                for (int y = 0; y < 64; y++)
                {
                    map._fixedObstruction[x, y] = 1;
                }
            }

            map._gridSizeXNum = map._gridSizeYNum = map._gridWidthX = map._gridWidthY = 64;
            map._mapWidth = map._mapHeight = 6400;
        }
    }

    public Scene Scene { get; }

    /// <summary>The battle's log lines; an error line no test looked at fails the test when the battle is disposed.</summary>
    public KnightLane.Tests.Shared.LogCapture Log { get; } = new();

    public GameManager? Manager { get; }

    /// <summary>A unit of <paramref name="tag"/>'s side fighting the other side, lane [0, 20], engaging within 5 and seeing within 10.</summary>
    public Fighter Unit(string name, string tag, string type, float x, float z = 0, int lives = 1000, bool ready = false, bool ranged = true)
    {
        SceneObject obj = Scene.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = new Vector3(x, 0, z);
        Fighter f = obj.AddComponent<Fighter>();
        f.Name = name;
        f.EntityType = type;
        f.EntityCamp = tag == "Knight" ? 1 : 2;
        f.AttackTag = tag == "Knight" ? "Enemy" : "Knight";
        f.lives = lives;
        f.guardianReady = ready;
        f.isDistantAttack = ranged;
        f.minRange = 0;
        f.maxRange = 20;
        f.eyeMinRange = 5;
        f.eyeMaxRange = 10;
        Manager?.AddEntity(obj);
        return f;
    }

    /// <summary>A base ("Goal1" of the Knight side or "Goal2" of the Enemy side) at world x.</summary>
    public Fighter Base(string name, float x)
    {
        SceneObject obj = Scene.CreateObject(name);
        obj.Tag = name == "Goal1" ? "Knight" : "Enemy";
        obj.Transform.Position = new Vector3(x, 0, 0);
        Fighter f = obj.AddComponent<Fighter>();
        Manager?.AddEntity(obj);
        return f;
    }

    /// <summary>Runs the setup of every unit added so far (one frame of no game time).</summary>
    public void Ready() => Scene.Tick(0);

    public void Dispose()
    {
        Scene.Current = Scene;
        if (Manager is not null)
        {
            foreach (string name in GameManager.entityList.Keys.ToList())
            {
                Manager.RemoveEntity(name);
            }

            GameManager.Instance = null;
        }

        Scene.Current = null;
        Log.Dispose();
    }
}
