using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Input;
using KnightLane.Engine.Logging;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.Serialization;
using KnightLane.Engine.Threading;
using KnightLane.Engine.UI;
using Microsoft.Extensions.Logging;

namespace KnightLane.App.Tests;

public sealed class DemoSceneTests : IDisposable
{
    private const float Step = 1f / 30f;

    /// <summary>Each unit of the demo with the cell of the post it marches to and the cell it comes home to.</summary>
    private static readonly (string Unit, string Post, string Home)[] Marches =
    [
        ("entity1_Knight1", "32_2", "5_2"), ("entity1_Knight2", "32_6", "5_6"), ("entity1_Knight3", "32_9", "5_9"),
        ("entity1_Enemy1", "7_2", "34_2"), ("entity1_Enemy2", "7_5", "34_5"), ("entity1_Enemy3", "7_9", "34_9"),
    ];

    private readonly string data = Directory.CreateTempSubdirectory("kl-demo").FullName;
    private readonly List<string> errors = [];
    private Scene? scene;
    private IDisposable? errorSink;

    public void Dispose()
    {
        errorSink?.Dispose();
        if (scene is not null)
        {
            scene.Services.Lua?.AdoptCurrentThread(); // the runner may end a test on another thread
            GameBootstrap.Release(scene);
        }
        Directory.Delete(data, true);
    }

    private string LogText => File.ReadAllText(Path.Combine(data, "logs", "knightlane.log"));

    [Fact]
    public async Task Headless_demo_units_walk_to_their_posts_and_home_around_the_blocks_without_errors()
    {
        var (code, output) = await ProgramRunner.Run("--headless", "--frames", "900", "--data", data);
        Assert.Equal(0, code);
        Assert.Contains("0 errors logged", output, StringComparison.Ordinal);
        string log = LogText;
        foreach (var (unit, post, home) in Marches)
        {
            Assert.Contains($"{unit} onMoveComplete 1 at {post}", log, StringComparison.Ordinal);
            Assert.Contains($"{unit} onMoveComplete 1 at {home}", log, StringComparison.Ordinal);
        }
        Assert.DoesNotContain(BlockedCellWatch.WarningText, log, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Watch_warns_when_a_unit_is_walked_through_a_blocked_cell()
    {
        // A path string is walked as given, without looking at the grid: straight through the blocked cell 3_1.
        string content = Path.Combine(data, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "warresource"));
        File.WriteAllText(Path.Combine(content, "warresource", "probe.lua.txt"), """
            function start()
                local gm = Native.GameManager.Instance
                gm:InitMapData(7)
                local grid = Native.System.Array.CreateInstance(Native.System.Byte, 8, 8)
                for x = 1, 6 do for y = 1, 6 do Native.System.Buffer.SetByte(grid, x * 8 + y, 1) end end
                Native.System.Buffer.SetByte(grid, 3 * 8 + 1, 0)
                gm.MapData._fixedObstruction = grid
                gm:AddEntity(unit)
                local clock = Native.BrelGameEngine.GameEngine.Logic.WorldClock.CorrectLocalTime()
                gm:StartStoryboard(unit:GetComponent("Fighter"), "1_1|5_1", 0, 0, 0, 0, 0, clock, 0)
            end
            """);
        File.WriteAllText(Path.Combine(content, "scenes", "demo.scene"), """
            {"objects": [
              {"name": "entity1_Probe", "position": [1.5, 0, 1.5], "components": [{"type": "Fighter"}]},
              {"name": "World", "components": [
                {"type": "Base.LuaBehaviour", "luaScript": "warresource/probe.lua", "injections": [{"name": "unit", "value": {"ref": "entity1_Probe"}}]},
                {"type": "GameManager"}, {"type": "FrameWorldClock"}, {"type": "BlockedCellWatch"}]}
            ]}
            """);
        var (code, output) = await ProgramRunner.Run("--headless", "--frames", "60", "--content", content, "--data", data);
        Assert.Equal(0, code);
        Assert.Contains("0 errors logged", output, StringComparison.Ordinal);
        Assert.Contains($"entity1_Probe {BlockedCellWatch.WarningText} 3_1", LogText, StringComparison.Ordinal);
    }

    [Fact]
    public void Clicking_a_unit_selects_it_and_a_click_elsewhere_gives_it_up()
    {
        Scene demo = LoadDemo();
        Run(15);
        SceneObject knight = demo.Find("entity1_Knight2")!;
        var unit = knight.GetComponent<Fighter>()!;
        SceneObject ring = knight.Transform.Find("selected")!.SceneObject, shadow = knight.Transform.Find("shadow")!.SceneObject;
        Assert.False(ring.ActiveSelf);

        Click(knight.Transform.Find("character")!.Position);
        Assert.True(unit.IsSelected);
        Assert.Same(knight, GameManager.Instance!.GetSelEntity());
        Assert.True(ring.ActiveSelf);
        Assert.False(shadow.ActiveSelf);
        Run(1);
        Assert.Contains("selected: entity1_Knight2 (Guardian", Status, StringComparison.Ordinal);
        Vector3 standing = knight.Transform.Position;
        Run(15);
        Assert.Equal(standing, knight.Transform.Position); // a selected unit stands idle

        Click(new Vector3(10.5f, 0, 0.5f)); // bare ground
        Assert.False(unit.IsSelected);
        Assert.Null(GameManager.Instance.GetSelEntity());
        Assert.False(ring.ActiveSelf);
        Assert.True(shadow.ActiveSelf);
        Run(15);
        Assert.DoesNotContain("selected:", Status, StringComparison.Ordinal);
        Assert.NotEqual(standing, knight.Transform.Position); // and marches on once given up
        Assert.Empty(errors);
    }

    [Fact]
    public void Grid_blocks_the_ground_under_every_block_and_base_and_nothing_where_units_stand()
    {
        Scene demo = LoadDemo();
        Run(1);
        var map = GameManager.Instance!.MapData!;
        byte[,] walk = map._fixedObstruction!;
        Assert.Equal((64, 16), (walk.GetLength(0), walk.GetLength(1)));
        var blocks = demo.Find("Obstacles")!.Transform.Children.Select(t => t.SceneObject)
            .Append(demo.Find("Goal1")!).Append(demo.Find("Goal2")!).ToList();
        Assert.Equal(8, blocks.Count);
        foreach (SceneObject block in blocks)
        {
            Vector3 p = block.Transform.Position, half = block.Transform.LossyScale / 2;
            for (float x = p.X - half.X + 0.5f; x < p.X + half.X; x++)
            {
                for (float z = p.Z - half.Z + 0.5f; z < p.Z + half.Z; z++)
                {
                    Assert.True(walk[(int)x, (int)z] == 0, $"{block.Name} stands on the walkable cell {(int)x}_{(int)z}");
                }
            }
        }
        foreach (SceneObject unit in GameManager.entityList.Values)
        {
            Vector3 p = unit.Transform.Position;
            Assert.NotEqual(0, walk[(int)p.X, (int)p.Z]);
        }
        Assert.Equal(6, GameManager.entityList.Count);
        Assert.Empty(errors);
    }

    [Fact]
    public void G_switches_the_overlay_of_blocked_cells_and_routes()
    {
        LoadDemo();
        Run(5);
        Assert.Empty(DebugLines.Current);

        PressG();
        byte[,] walk = GameManager.Instance!.MapData!._fixedObstruction!;
        int blocked = walk.Cast<byte>().Count(b => b == 0);
        var overlay = scene!.FindComponent<MapDebugOverlay>()!;
        Assert.Equal(4 * blocked, DebugLines.Current.Count(l => l.Color == overlay.blockedColor));
        Assert.True(DebugLines.Current.Count(l => l.Color == overlay.pathColor) >= 6, "every marching unit shows its route");
        Run(1);
        Assert.NotEmpty(DebugLines.Current);

        PressG();
        Assert.Empty(DebugLines.Current);
        Assert.Empty(errors);
    }

    private string Status => scene!.Find("Canvas/Status")!.GetComponent<Text>()!.text;

    /// <summary>The demo as the program sets it up (the same bootstrap), without a window and without the servers.</summary>
    private Scene LoadDemo()
    {
        errorSink = Log.AddSink((level, message) =>
        {
            if (level >= LogLevel.Error)
            {
                errors.Add(message);
            }
        });
        scene = GameBootstrap.CreateScene(Path.Combine(AppContext.BaseDirectory, "Content"), data);
        GameBootstrap.LoadScene(scene, "demo");
        return scene;
    }

    /// <summary>Runs frames as the program does; the lines of the last frame stay readable until the next one.</summary>
    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            DebugLines.Age(scene!.Time.Time);
            scene.Tick(Step);
        }
    }

    /// <summary>One frame with the primary button going down over a world point, then one with it up.</summary>
    private void Click(Vector3 world)
    {
        Vector3 screen = Camera.Main!.WorldToScreenPoint(world);
        scene!.Input.MousePosition = new Vector2(screen.X, screen.Y);
        scene.Input.SetMouseButton(0, true);
        Run(1);
        scene.Input.SetMouseButton(0, false);
    }

    private void PressG()
    {
        scene!.Input.SetKey(Key.G, true);
        Run(1);
        scene.Input.SetKey(Key.G, false);
    }
}
