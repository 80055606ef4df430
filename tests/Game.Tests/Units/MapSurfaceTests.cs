using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.Navigation;

namespace KnightLane.Game.Tests.Units;

/// <summary>The navigation surface is the map's walkability grid once the scripts fill it.</summary>
public sealed class MapSurfaceTests
{
    [Fact]
    public void An_agent_walks_around_the_blocked_cells_of_the_map_grid()
    {
        var scene = new Scene();
        GameManager manager = scene.CreateObject("GameManager").AddComponent<GameManager>();
        manager.InitMapData(3);
        var map = manager.MapData!;
        map.InitGrids(20, 10);
        for (int x = 0; x < 20; x++)
        {
            for (int y = 0; y < 10; y++)
            {
                map.SetCell(x, y, x == 10 && y < 8 ? 0 : 1); // a wall across the map with a gap at its top
            }
        }

        NavSurface surface = scene.GetSystem<NavigationSystem>()?.Surface ?? throw new Xunit.Sdk.XunitException("no surface was made from the grid");
        Assert.False(surface.IsWalkable(new Vector3(10.5f, 0, 3.5f)));
        Assert.True(surface.IsWalkable(new Vector3(10.5f, 0, 8.5f)));

        SceneObject walker = scene.CreateObject("walker");
        walker.Transform.Position = new Vector3(5.5f, 0, 3.5f);
        NavAgent agent = walker.AddComponent<NavAgent>();
        agent.StoppingDistance = 0.2f;
        scene.Tick(0);
        Assert.True(agent.SetDestination(new Vector3(15.5f, 0, 3.5f)));

        float highest = 0;
        for (int frame = 0; frame < 300 && !agent.HasArrived; frame++)
        {
            scene.Tick(0.05f);
            Vector3 p = walker.Transform.Position;
            Assert.True(surface.IsWalkable(p), $"the agent stands on a blocked cell at {p}");
            highest = MathF.Max(highest, p.Z);
        }

        Assert.True(agent.HasArrived, $"the agent stopped at {walker.Transform.Position}");
        Assert.True(highest >= 8, $"the agent never reached the gap (highest z {highest})");

        map.SetCell(10, 8, 0); // a cell set later closes the gap on the surface as well
        map.SetCell(10, 9, 0);
        var back = new NavPath();
        agent.CalculatePath(new Vector3(5.5f, 0, 3.5f), back);
        Assert.NotEqual(NavPathStatus.Complete, back.Status);

        map.InitGrids(20, 10); // made again at the same size: the same surface, all blocked like the fresh grid
        Assert.Same(surface, scene.GetSystem<NavigationSystem>()!.Surface);
        Assert.False(surface.IsWalkable(new Vector3(5.5f, 0, 3.5f)));

        manager.InitMapData(4); // a new map without a grid takes the old surface away
        Assert.Null(scene.GetSystem<NavigationSystem>()!.Surface);
    }
}
