/*
 * Checks the demo scene in two ways: by running the program and reading its log or a screenshot,
 * and by loading the scene in the test process and moving it frame by frame. For the second way
 * LoadDemo comes first; it captures the log and builds the scene through the program's bootstrap,
 * and then Run, Click, Drag and PressG act as the player. Input is state on the scene that takes
 * effect in the next frame, so a test sets it, runs a frame and then looks. GameManager, Camera,
 * DebugLines and the joystick are reached through statics, so one scene at a time is loaded and
 * released.
 */
using BrelGameEngine.Drawing;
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

/// <summary>
/// xunit does not run the tests of one collection in parallel with each other, which keeps this
/// class apart from others in the same collection.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DemoSceneTests : IDisposable
{
    /// <summary>
    /// A fixed step makes runs repeatable: 15 frames are half a second on any machine.
    /// </summary>
    private const float Step = 1f / 30f;

    /// <summary>Each unit of the demo with the cell of the post it marches to and the cell it comes home to.</summary>
    private static readonly (string Unit, string Post, string Home)[] Marches =
    [
        ("entity1_Knight1", "32_2", "5_2"), ("entity1_Knight2", "32_6", "5_6"), ("entity1_Knight3", "32_9", "5_9"),
        ("entity1_Enemy1", "7_2", "34_2"), ("entity1_Enemy2", "7_5", "34_5"), ("entity1_Enemy3", "7_9", "34_9"),
    ];

    private readonly string data = Directory.CreateTempSubdirectory("kl-demo").FullName;
    private Scene? scene;
    /// <summary>
    /// Stays null in the tests that only start the program, as does the scene; Dispose therefore
    /// checks both.
    /// </summary>
    private KnightLane.Tests.Shared.LogCapture? log;

    public void Dispose()
    {
        if (scene is not null)
        {
            scene.Services.Lua?.AdoptCurrentThread(); // the runner may end a test on another thread
            // The scene is released before its data folder is deleted, and the capture is closed
            // last, so it is still there while the scene shuts down.
            GameBootstrap.Release(scene);
        }
        Directory.Delete(data, true);
        log?.Dispose();
    }

    private string LogText => File.ReadAllText(Path.Combine(data, "logs", "knightlane.log"));

    [Fact]
    public async Task Headless_demo_units_walk_to_their_posts_and_home_around_the_blocks_without_errors()
    {
        // Each arrival is logged at debug level.
        var (code, output) = await ProgramRunner.Run(new Dictionary<string, string> { ["KNIGHTLANE_LogLevel"] = "Debug" }, "--headless", "--frames", "900", "--scene", "demo", "--data", data);
        Assert.Equal(0, code);
        Assert.Contains("0 errors logged", output, StringComparison.Ordinal);
        string log = LogText;
        // Both arrivals are required of each unit, so one that reaches its post but does not come
        // back within the 900 frames fails the test.
        foreach (var (unit, post, home) in Marches)
        {
            Assert.Contains($"{unit} onMoveComplete 1 at {post}", log, StringComparison.Ordinal);
            Assert.Contains($"{unit} onMoveComplete 1 at {home}", log, StringComparison.Ordinal);
        }
        // The scene's watch logs this text when a unit stands on a blocked cell, so its absence
        // shows that the routes went around the blocks.
        Assert.DoesNotContain(BlockedCellWatch.WarningText, log, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Watch_warns_when_a_unit_is_walked_through_a_blocked_cell()
    {
        // A path string is walked as given, without looking at the grid: straight through the blocked cell 3_1.
        string content = Path.Combine(data, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "warresource"));
        // Opens the cells from 1 to 6 in both directions of an 8 by 8 grid, then blocks 3_1 again.
        // The route from 1_1 to 5_1 runs along row 1 and has to cross that cell. The clock value
        // passed is the current time, so the walk starts at once.
        File.WriteAllText(Path.Combine(content, "warresource", "probe.lua.txt"), """
            function start()
                local gm = Native.GameManager.Instance
                gm:InitMapData(7)
                gm.MapData:InitGrids(8, 8)
                for x = 1, 6 do for y = 1, 6 do gm.MapData:SetCell(x, y, 1) end end
                gm.MapData:SetCell(3, 1, 0)
                gm:AddEntity(unit)
                local clock = Native.BrelGameEngine.GameEngine.Logic.WorldClock.CorrectLocalTime()
                gm:StartStoryboard(unit:GetComponent("Fighter"), "1_1|5_1", 0, 0, 0, 0, 0, clock, 0)
            end
            """);
        // Holds just what the walk needs: a unit in the middle of cell 1_1, and an object with the
        // script, the manager, the clock and the watch. The injection hands the unit to the script
        // under the name it uses.
        File.WriteAllText(Path.Combine(content, "scenes", "demo.scene"), """
            {"objects": [
              {"name": "entity1_Probe", "position": [1.5, 0, 1.5], "components": [{"type": "Fighter"}]},
              {"name": "World", "components": [
                {"type": "Base.LuaBehaviour", "luaScript": "warresource/probe.lua", "injections": [{"name": "unit", "value": {"ref": "entity1_Probe"}}]},
                {"type": "GameManager"}, {"type": "FrameWorldClock"}, {"type": "BlockedCellWatch"}]}
            ]}
            """);
        var (code, output) = await ProgramRunner.Run("--headless", "--frames", "60", "--content", content, "--scene", "demo", "--data", data);
        Assert.Equal(0, code);
        Assert.Contains("0 errors logged", output, StringComparison.Ordinal);
        // The warning must name the unit and the blocked cell, not merely appear.
        Assert.Contains($"entity1_Probe {BlockedCellWatch.WarningText} 3_1", LogText, StringComparison.Ordinal);
    }

    [Fact]
    public void Clicking_a_unit_selects_it_and_a_click_elsewhere_gives_it_up()
    {
        Scene demo = LoadDemo();
        // Half a second lets the unit set out, so that the later checks can tell standing still
        // from marching.
        Run(15);
        SceneObject knight = demo.Find("entity1_Knight2")!;
        var unit = knight.GetComponent<Fighter>()!;
        // The two children take turns: the ring shows while the unit is selected and the shadow
        // while it is not.
        SceneObject ring = knight.Transform.Find("selected")!.SceneObject, shadow = knight.Transform.Find("shadow")!.SceneObject;
        Assert.False(ring.ActiveSelf);

        Click(knight.Transform.Find("character")!.Position);
        Assert.True(unit.IsSelected);
        Assert.Same(knight, GameManager.Instance!.GetSelEntity());
        Assert.True(ring.ActiveSelf);
        Assert.False(shadow.ActiveSelf);
        // The selection is already in place after the click, but the status text needs one more
        // frame to show it.
        Run(1);
        Assert.Contains("selected: entity1_Knight2 (Guardian", Status, StringComparison.Ordinal);
        Vector3 standing = knight.Transform.Position;
        Run(15);
        Assert.Equal(standing, knight.Transform.Position); // a selected unit stands idle

        Click(new Vector3(10.5f, 0, 0.5f)); // bare ground
        Assert.False(unit.IsSelected);
        Assert.Null(GameManager.Instance.GetSelEntity());
        // Giving up the selection must undo all that it changed: the flag, the manager's
        // reference, the ring and shadow, the status text and the halt.
        Assert.False(ring.ActiveSelf);
        Assert.True(shadow.ActiveSelf);
        Run(15);
        Assert.DoesNotContain("selected:", Status, StringComparison.Ordinal);
        Assert.NotEqual(standing, knight.Transform.Position); // and marches on once given up
        Assert.Empty(log!.Errors);
    }

    [Fact]
    public void A_click_on_an_interface_panel_over_a_unit_also_selected_the_unit()
    {
        Scene demo = LoadDemo();
        Run(15);
        SceneObject knight = demo.Find("entity1_Knight2")!;
        Vector3 screen = Camera.Main!.WorldToScreenPoint(knight.Transform.Find("character")!.Position);
        SceneObject panel = demo.CreateObject("Panel", demo.Find("Canvas")!.Transform, isInterface: true);
        // With anchor and pivot at zero the position is the panel's lower left corner. Taking 40
        // from each coordinate puts the click in the middle of the 80 by 80 panel: a point at 600,
        // 300 gives a panel from 560 to 640 and from 260 to 340.
        panel.RectTransform!.Anchor = panel.RectTransform.Pivot = Vector2.Zero;
        panel.RectTransform.AnchoredPosition = new Vector2(screen.X - 40, screen.Y - 40);
        panel.RectTransform.SizeDelta = new Vector2(80, 80);
        panel.AddComponent<Image>();

        Click(knight.Transform.Find("character")!.Position);
        Assert.False(knight.GetComponent<Fighter>()!.IsSelected); // the panel takes the click
        Assert.Null(GameManager.Instance!.GetSelEntity());

        // The counter-check: the same click with the panel hidden does select the unit, so it was
        // the panel that held it back before and not a missed aim.
        panel.SetActive(false);
        Click(knight.Transform.Find("character")!.Position);
        Assert.True(knight.GetComponent<Fighter>()!.IsSelected);
        Assert.Empty(log!.Errors);
    }

    [Fact]
    public void Two_headless_runs_of_the_demo_leave_every_unit_at_the_same_place()
    {
        Vector3[] start = [];
        // Plays one complete run and releases it before returning, because the second call loads a
        // new scene over the same fields and statics. The start positions are written to the outer
        // variable, which in the end holds those of the second run.
        Vector3[] Positions()
        {
            Scene demo = LoadDemo();
            start = [.. Marches.Select(m => demo.Find(m.Unit)!.Transform.Position)];
            // 240 frames are eight seconds, long enough for each unit to leave its starting place.
            Run(240);
            Vector3[] seen = [.. Marches.Select(m => demo.Find(m.Unit)!.Transform.Position)];
            Assert.Empty(log!.Errors);
            log.Dispose();
            GameBootstrap.Release(demo);
            return seen;
        }

        Vector3[] first = Positions();
        Vector3[] second = Positions();
        // The vectors are compared exactly. A rounding difference would already mean that
        // something outside the fixed steps had influenced the movement.
        Assert.Equal(first, second);
        Assert.All(first.Zip(start), p => Assert.NotEqual(p.Second, p.First)); // and every unit did move
    }

    /// <summary>
    /// The frame count decides whether the unit still stands or is walking, and the offset moves
    /// the click along Z from the part's centre, toward the camera when negative.
    /// </summary>
    [Theory]
    [InlineData(1, "character", 0f)]   // standing at its start: the body
    [InlineData(1, "Banner", 0f)]      // the head
    [InlineData(1, "shadow", -0.38f)]  // the near rim of the shadow
    [InlineData(20, "character", 0f)]  // walking
    [InlineData(20, "Banner", 0f)]
    [InlineData(20, "shadow", -0.38f)]
    public void A_first_click_on_any_drawn_part_selects_the_unit_and_a_second_lets_it_go(int frames, string part, float dz)
    {
        Scene demo = LoadDemo();
        Run(frames);
        SceneObject knight = demo.Find("entity1_Knight2")!;
        var unit = knight.GetComponent<Fighter>()!;

        Click(knight.Transform.Find(part)!.Position + new Vector3(0, 0, dz));
        // A frame with the button up has to pass before the next click, or the second press would
        // not be a new one.
        Run(1);
        Assert.True(unit.IsSelected, $"a click on the {part} did not select the unit");

        // The second click goes to the body whichever part was clicked first, and on a selected
        // unit it ends the selection.
        Click(knight.Transform.Find("character")!.Position);
        Run(2);
        Assert.False(unit.IsSelected);
        Assert.Null(GameManager.Instance!.GetSelEntity());
        Assert.False(knight.Transform.Find("selected")!.SceneObject.ActiveSelf);
        Assert.Empty(log!.Errors);
    }

    [Fact]
    public void Grid_blocks_the_ground_under_every_block_and_base_and_nothing_where_units_stand()
    {
        Scene demo = LoadDemo();
        Run(1);
        var map = GameManager.Instance!.MapData!;
        byte[,] walk = map._fixedObstruction!;
        // The size is fixed here because the loops below turn world positions directly into
        // indices of this array.
        Assert.Equal((64, 16), (walk.GetLength(0), walk.GetLength(1)));
        var blocks = demo.Find("Obstacles")!.Transform.Children.Select(t => t.SceneObject)
            .Append(demo.Find("Goal1")!).Append(demo.Find("Goal2")!).ToList();
        // Six obstacles and two bases. The count keeps the loop below from passing on a list that
        // has lost some of them.
        Assert.Equal(8, blocks.Count);
        foreach (SceneObject block in blocks)
        {
            Vector3 p = block.Transform.Position, half = block.Transform.LossyScale / 2;
            // Steps through the centres of the cells under the block. A block at X 10.5 with a
            // width of 3 covers 9 to 12, so x takes 9.5, 10.5 and 11.5, and the casts give the
            // cells 9, 10 and 11.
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
            // The opposite check: a unit at X 5.5 stands in column 5, and that cell must be
            // walkable or the unit would begin inside a blocked one.
            Assert.NotEqual(0, walk[(int)p.X, (int)p.Z]);
        }
        // Makes sure that the loop above really looked at six units.
        Assert.Equal(6, GameManager.entityList.Count);
        Assert.Empty(log!.Errors);
    }

    [Fact]
    public void Both_bases_are_wholly_inside_the_view_clear_of_the_hud()
    {
        Scene demo = LoadDemo();
        Run(1);
        foreach (string name in new[] { "Goal1", "Goal2" })
        {
            Transform t = demo.Find(name)!.Transform;
            for (int corner = 0; corner < 8; corner++)
            {
                // The three low bits of the counter choose the side on each axis, which yields the
                // eight corners of a unit cube. Corner 5, binary 101, is (0.5, -0.5, 0.5).
                var local = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
                // The base's own matrix brings the corner into the world, so its position, turn
                // and size are all taken into account.
                Vector3 screen = Camera.Main!.WorldToScreenPoint(Vector3.Transform(local, t.LocalToWorld));
                Assert.InRange(screen.X, 8, demo.ScreenSize.X - 8);
                Assert.InRange(screen.Y, 100, demo.ScreenSize.Y - 100); // above the HUD, below the status line
            }
        }
    }

    [DisplayFact]
    public async Task The_lane_strip_is_drawn_beneath_the_blocks_standing_on_it()
    {
        // Points on the near faces of the blocks, low down, where the lane runs on inside them.
        Scene demo = LoadDemo();
        Run(10);
        // Collected from a scene in this process and looked up in a screenshot made by the
        // program, so both have to use the same camera and the same image size.
        var points = new List<(int X, int Y)>();
        foreach (Transform block in demo.Find("Obstacles")!.Transform.Children)
        {
            Vector3 p = block.Position, size = block.LossyScale;
            // The lane's centre is at Z 6 and it reaches 2 to either side. A block 2 deep touches
            // it when its centre is less than 3 away: at Z 8.5 it is kept, at Z 9.5 it is skipped.
            if (MathF.Abs(p.Z - 6) >= (size.Z / 2) + 2)
            {
                continue; // not on the lane (z 4 to 8)
            }
            for (float u = -0.4f; u <= 0.4f; u += 0.1f)
            {
                for (float v = 0.05f; v < 0.5f; v += 0.05f)
                {
                    // Both points lie 0.01 outside the surface, so they belong to the block's
                    // visible skin. The front point stays in the lower half of the near face.
                    var front = new Vector3(p.X + (u * size.X), v * size.Y, p.Z - (size.Z / 2) - 0.01f);
                    // Subtracting 0.5 keeps v negative, which puts this point on the near half of
                    // the top face: v of 0.05 lies 0.45 of the depth before the centre.
                    var top = new Vector3(p.X + (u * size.X), size.Y + 0.01f, p.Z + ((v - 0.5f) * size.Z));
                    foreach (Vector3 world in new[] { front, top })
                    {
                        Vector3 screen = Camera.Main!.WorldToScreenPoint(world);
                        // Screen Y counts upward and image rows count downward. In an image 720
                        // high, a screen Y of 100 is row 620.
                        points.Add(((int)screen.X, (int)(demo.ScreenSize.Y - screen.Y)));
                    }
                }
            }
        }
        // If no block stood on the lane there would be nothing to compare, and the colour check
        // would pass without looking at a pixel.
        Assert.NotEmpty(points);

        string shot = Path.Combine(data, "lane.png");
        var (code, output) = await ProgramRunner.Run("--screenshot", shot, "--scene", "demo", "--data", data);
        Assert.True(code == 0, output);
        var image = PngImage.Read(shot);
        // A point counts as showing the lane when all three channels are less than 24 away from
        // the lane's colour. For red, 0xb5 or 181, that means 158 to 204.
        var through = points.Where(pt =>
        {
            var (r, g, b) = image[pt.X, pt.Y];
            return Math.Abs(r - 0xb5) < 24 && Math.Abs(g - 0x9a) < 24 && Math.Abs(b - 0x6a) < 24;
        }).ToList();
        Assert.True(through.Count == 0, $"the lane's colour shows through the blocks at {through.Count} of {points.Count} points, first at {through.FirstOrDefault()}");
    }

    [Fact]
    public void G_switches_the_overlay_of_blocked_cells_and_routes()
    {
        LoadDemo();
        Run(5);
        Assert.Empty(DebugLines.Current);

        PressG();
        byte[,] walk = GameManager.Instance!.MapData!._fixedObstruction!;
        // Cast walks the two-dimensional array as one sequence, so the zero cells can be counted
        // without nested loops.
        int blocked = walk.Cast<byte>().Count(b => b == 0);
        var overlay = scene!.FindComponent<MapDebugOverlay>()!;
        // A blocked cell is outlined with four lines, so 10 blocked cells give 40 lines in that
        // colour.
        Assert.Equal(4 * blocked, DebugLines.Current.Count(l => l.Color == overlay.blockedColor));
        Assert.True(DebugLines.Current.Count(l => l.Color == overlay.pathColor) >= 6, "every marching unit shows its route");
        // Run ages the old lines before the new frame, so finding lines again shows that the
        // overlay keeps drawing while it is on, not just in the frame of the key press.
        Run(1);
        Assert.NotEmpty(DebugLines.Current);

        PressG();
        Assert.Empty(DebugLines.Current);
        Assert.Empty(log!.Errors);
    }

    [Fact]
    public void Mouse_drags_pan_and_orbit_the_camera_and_the_wheel_zooms_it()
    {
        LoadDemo();
        // The camera's controller gets two frames to settle before the starting position is taken
        // as the reference.
        Run(2);
        Transform cam = Camera.Main!.Transform;
        Assert.NotNull(cam.SceneObject.GetComponent<CameraController>());
        Vector3 start = cam.Position;

        Drag(0, new Vector2(640, 400), new Vector2(600, 400)); // 40 px left: the camera goes 4 units right
        // Dragging left moves the camera right, as if the ground were being pulled along, and the
        // height must stay as it was.
        Assert.Equal(start.X + 4f, cam.Position.X, 0.01f);
        Assert.Equal(start.Y, cam.Position.Y, 0.01f);

        float yaw = cam.EulerAngles.Y;
        Drag(1, new Vector2(640, 400), new Vector2(740, 400)); // 100 px at 0.08 degrees each
        // The difference goes through the controller's own angle helper rather than being compared
        // raw, since an Euler angle may jump by a full turn.
        Assert.Equal(8f, CameraController.CheckAngle(cam.EulerAngles.Y - yaw), 0.05f);

        float height = cam.Position.Y;
        // The wheel is set for a single frame, and the camera has to come down by more than half a
        // unit.
        scene!.Input.ScrollDelta = 1; // one notch nearer
        Run(1);
        Assert.True(cam.Position.Y < height - 0.5f, $"height {cam.Position.Y} after zooming in from {height}");
        Assert.Empty(log!.Errors);
    }

    [Fact]
    public void On_screen_joystick_follows_the_mouse_and_freezes_the_camera_while_held()
    {
        LoadDemo();
        Run(2);
        Transform cam = Camera.Main!.Transform;
        Vector3 start = cam.Position;
        var stick = UIJoystick.Instance!;
        string Label() => scene!.Find("JoystickCanvas/JoystickLabel")!.GetComponent<Text>()!.text;
        // The stick's own centre is the reference for the pointer positions below, so the test
        // does not depend on where the stick is placed on the screen.
        Vector2 centre = stick.SceneObject.RectTransform!.ScreenPosition;

        scene!.Input.MousePosition = centre;
        // The press happens on the centre, before any movement. This makes the stick the owner of
        // the drag, so the camera must stay frozen at each of the steps that follow.
        scene.Input.SetMouseButton(0, true);
        Run(1);
        // Up by 20, up by 40, then 40 to the left. The change of direction at the end decides the
        // checks below: the stick reads left and a tick has been played.
        foreach (Vector2 step in new[] { new Vector2(0, 20), new Vector2(0, 40), new Vector2(-40, 0) })
        {
            scene.Input.MousePosition = centre + step;
            Run(1);
            Assert.True(CameraController.Instance!.IsFreeze);
        }

        Assert.Equal(Directions.DR_LEFT, stick.dir);
        Run(1); // the label's script runs before the pointer events of a frame
        Assert.Equal("joystick: left", Label());
        var audio = AudioManager.Instance!;
        Assert.Equal("audio/theme", audio.musicName); // the battle music plays, on the silent device here
        Assert.True(audio.musicSource!.isPlaying);
        Assert.NotEmpty(audio.GetSoundSource("audio/tick").OneShots); // each new direction ticks
        // The knob sits exactly under the pointer at 40 pixels from the centre.
        Assert.Equal(centre + new Vector2(-40, 0), scene.Find("JoystickCanvas/Joystick/Knob")!.RectTransform!.ScreenPosition);
        scene.Input.SetMouseButton(0, false);
        // Two frames again: one for the stick to see the release, one for the label's script to
        // show it.
        Run(2);
        Assert.Equal("joystick: idle", Label());
        Assert.False(CameraController.Instance!.IsFreeze);
        Assert.Equal(start, cam.Position); // the drag on the joystick never panned
        Assert.Empty(log!.Errors);
    }

    /// <summary>Holds a button at <paramref name="from"/> for a frame, moves to <paramref name="to"/> for a frame, releases.</summary>
    private void Drag(int button, Vector2 from, Vector2 to)
    {
        // The button goes down at the starting point and is held there for a frame, so the drag's
        // distance is exactly the difference between the two points.
        scene!.Input.MousePosition = from;
        scene.Input.SetMouseButton(button, true);
        Run(1);
        scene.Input.MousePosition = to;
        Run(1);
        scene.Input.SetMouseButton(button, false);
        Run(1);
    }

    /// <summary>
    /// Reads the text afresh at each use; it shows what the scene's scripts wrote in the last frame
    /// that ran.
    /// </summary>
    private string Status => scene!.Find("Canvas/Status")!.GetComponent<Text>()!.text;

    /// <summary>The demo as the program sets it up (the same bootstrap), without a window and without the servers.</summary>
    private Scene LoadDemo()
    {
        // Started before the scene is created, so errors logged during bootstrap and loading are
        // caught by the final checks as well.
        log = new KnightLane.Tests.Shared.LogCapture();
        scene = GameBootstrap.CreateScene(Path.Combine(AppContext.BaseDirectory, "Content"), data);
        GameBootstrap.LoadScene(scene, "demo");
        return scene;
    }

    /// <summary>Runs frames as the program does; the lines of the last frame stay readable until the next one.</summary>
    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // Ageing comes before the tick. The other way round, the lines drawn in the last frame
            // would be aged before a test could count them.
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
        // Sets the button's state without running a frame; the release reaches the scene with the
        // caller's next Run. Checks placed right after a click therefore see the frame of the
        // press.
        scene.Input.SetMouseButton(0, false);
    }

    private void PressG()
    {
        // The key is down for one frame, so the overlay switches once. The release takes effect in
        // the next frame that runs, and one has to pass before the following press can count as
        // new.
        scene!.Input.SetKey(Key.G, true);
        Run(1);
        scene.Input.SetKey(Key.G, false);
    }
}
