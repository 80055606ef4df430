/*
 * Checks the world manager as registry of units: names, counts, delayed callbacks, moves, pausing,
 * map lookup and selection by mouse. Each test gets its own WorldScene and a fake clock installed
 * in the static WorldClock.Current. Time-driven tests set or advance that clock and then call
 * Scene.Tick, which makes the manager run due callbacks and moves. Selection tests build a unit
 * under a camera with ClickableUnit, then press and release the mouse with Click. The delayed
 * callbacks sit in a static list, which these tests fill directly.
 */
using System.Numerics;
using BrelGameEngine.GameEngine.Logic;
using KnightLane.Engine;
using KnightLane.Engine.Physics;
using KnightLane.Engine.Rendering;

namespace KnightLane.Game.Tests.World;

public sealed class RegistryTests : IDisposable
{
    private readonly FakeClock clock = new() { LocalTime = 1_000, Game = 1_000 };
    private readonly WorldScene world = new();

    /// <summary>
    /// Field initialisers run before this body, so the fake clock is installed after the WorldScene
    /// has been built. A test that builds another WorldScene installs the clock again in the same
    /// order.
    /// </summary>
    public RegistryTests()
    {
        WorldClock.Current = clock;
    }

    public void Dispose()
    {
        world.Dispose();
    }

    [Fact]
    public void Registry_records_itself_and_sets_the_frame_rate()
    {
        Assert.Same(world.Manager, GameManager.Instance);
        Assert.Equal(30, world.Scene.Time.TargetFrameRate);
        Assert.Equal("map_7", world.Manager.mapName);
        Assert.Equal((200, 50), (world.Grid.MapGridXNum, world.Grid.MapGridYNum));
    }

    /// <summary>
    /// The two lookups treat an unknown name differently: RemoveEntity throws, GetEntity returns
    /// null. After the refused AddEntity the name must still lead to the first unit, not to its
    /// twin.
    /// </summary>
    [Fact]
    public void Duplicate_and_absent_names_are_errors_that_change_nothing()
    {
        Fighter unit = world.Unit("u", 1, 1);
        SceneObject twin = world.Scene.CreateObject("u");
        Assert.Throws<InvalidOperationException>(() => world.Manager.AddEntity(twin));
        Assert.Same(unit.SceneObject, world.Manager.GetEntity("u"));
        Assert.Throws<KeyNotFoundException>(() => world.Manager.RemoveEntity("nobody"));
        Assert.Null(world.Manager.GetEntity("nobody"));
    }

    /// <summary>
    /// The move is stored under the unit's name and the unit is filed in the grid by cell, so
    /// removal has to clear both as well as the name itself.
    /// </summary>
    [Fact]
    public void Removing_a_unit_drops_its_move_and_its_filing()
    {
        Fighter unit = world.Unit("u", 1, 1);
        world.Manager.WalkTo(unit.SceneObject, 0);
        world.Manager.RemoveEntity("u");
        Assert.False(StoryBoard.ContainStoryBoard("u"));
        Assert.True(world.Grid.CanMove(1, 1));
        Assert.Null(world.Manager.GetEntity("u"));
    }

    /// <summary>
    /// The count by type takes in every Archer of the side, even b with no lives, hence 3. The
    /// count near the goal takes only a: b has no lives and c stands 20 cells from 100 with a range
    /// of 10. For side 2 the same arguments count d at x = 5, so the distance is not taken from 100
    /// for both sides.
    /// </summary>
    [Fact]
    public void Counts_by_type_and_by_camp_near_the_goal()
    {
        Fighter a = world.Unit("a", 95, 1);
        a.EntityType = "Archers";
        Fighter b = world.Unit("b", 91, 2);
        b.EntityType = "Archers";
        b.lives = 0;
        world.Unit("c", 80, 3).EntityType = "Archers";
        Fighter enemy = world.Unit("d", 5, 4, "Enemy", 2);
        enemy.EntityType = "Archers";

        Assert.Equal(3, world.Manager.GetEntityTypeCount("Archers", 1));
        Assert.Equal(1, world.Manager.GetEntityTypeCount("Archers", 2));
        Assert.Equal(1, world.Manager.EntityCountInCamp(1, 100, 10));
        Assert.Equal(1, world.Manager.EntityCountInCamp(2, 100, 10));
    }

    /// <summary>
    /// At game time 1000 a record for 999 runs and one for 1000 waits; one millisecond later the
    /// second is overdue. The extra tick shows that a record that has run is gone from the list.
    /// </summary>
    [Fact]
    public void Delayed_callbacks_run_once_when_strictly_overdue()
    {
        var ran = new List<string>();
        GameManager.delayActionList.Add(new DelayAction { actionTime = clock.Game, func = () => ran.Add("now") });
        GameManager.delayActionList.Add(new DelayAction { actionTime = clock.Game - 1, func = () => ran.Add("past") });

        world.Scene.Tick(0.02f);
        Assert.Equal(["past"], ran);

        clock.Advance(1);
        world.Scene.Tick(0.02f);
        world.Scene.Tick(0.02f);
        Assert.Equal(["past", "now"], ran);
        Assert.Empty(GameManager.delayActionList);
    }

    /// <summary>
    /// The asserts hold that a throwing callback costs the others nothing: over five ticks each of
    /// the three runs once, the list ends empty, and the exception is logged a single time with its
    /// message.
    /// </summary>
    [Fact]
    public void A_throwing_delayed_callback_ran_every_frame_and_starved_the_ones_queued_before_it()
    {
        var ran = new List<string>();
        GameManager.delayActionList.Add(new DelayAction { actionTime = 0, func = () => ran.Add("first") });
        GameManager.delayActionList.Add(new DelayAction { actionTime = 0, func = () => { ran.Add("throws"); throw new InvalidOperationException("boom"); } });
        GameManager.delayActionList.Add(new DelayAction { actionTime = 0, func = () => ran.Add("last") });

        for (int i = 0; i < 5; i++)
        {
            world.Scene.Tick(0.02f);
        }

        Assert.Equal(["first", "throws", "last"], ran); // each once, in the order queued
        Assert.Empty(GameManager.delayActionList);
        Assert.Contains("boom", Assert.Single(world.Log.Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// The inner record is already overdue when it is added, yet it must wait for the next tick. A
    /// tick thus handles just the records that were queued before its callbacks began.
    /// </summary>
    [Fact]
    public void Callback_may_add_a_record_for_a_later_frame()
    {
        var ran = new List<string>();
        GameManager.delayActionList.Add(new DelayAction
        {
            actionTime = 0,
            func = () => GameManager.delayActionList.Add(new DelayAction { actionTime = 0, func = () => ran.Add("second") }),
        });

        world.Scene.Tick(0.02f);
        Assert.Empty(ran);
        world.Scene.Tick(0.02f);
        Assert.Equal(["second"], ran);
    }

    /// <summary>
    /// The reader is created through the before callback and copies its target's position in its
    /// own Update. Seeing the new position, not (4, 4), proves that moves are applied before
    /// scripts update, wherever the script stands in the order.
    /// </summary>
    [Fact]
    public void A_script_updated_ahead_of_the_registry_saw_the_unit_where_it_stood_a_frame_before()
    {
        PositionReader? reader = null;
        var ahead = new WorldScene(before: s => reader = s.CreateObject("script").AddComponent<PositionReader>());
        WorldClock.Current = clock;
        Fighter unit = ahead.Unit("u", 4, 4);
        reader!.Target = unit.Transform;
        ahead.Manager.WalkTo(unit.SceneObject, (int)Directions.DR_RIGHT);

        clock.Advance(1000);
        ahead.Scene.Tick(0.02f);
        Assert.Equal(new Vector3(5.5f, 0, 4.5f), unit.Transform.Position);
        Assert.Equal(unit.Transform.Position, reader.Seen); // the storyboards ran before every update
        ahead.Dispose();
    }

    /// <summary>
    /// One second is more than the step needs, so the unit stops on the centre of cell (5, 4), at x
    /// = 5.5 and z = 4.5, and does not run past it.
    /// </summary>
    [Fact]
    public void Frame_advances_storyboards_through_the_registry()
    {
        Fighter unit = world.Unit("u", 4, 4);
        world.Manager.WalkTo(unit.SceneObject, (int)Directions.DR_RIGHT);
        clock.Advance(1000);
        world.Scene.Tick(0.02f);
        Assert.Equal(new Vector3(5.5f, 0, 4.5f), unit.Transform.Position);
    }

    [Fact]
    public void Pause_stops_game_time()
    {
        world.Manager.Pause();
        Assert.True(world.Manager.IsPause());
        float before = world.Scene.Time.Time;
        world.Scene.Tick(0.1f);
        Assert.Equal(before, world.Scene.Time.Time);
        world.Manager.Continue();
        Assert.False(world.Manager.IsPause());
    }

    /// <summary>
    /// With cell (3, 4) blocked, (3.9, 4.2) falls into it while (4.0, 4.2) falls into (4, 4).
    /// Rounding to the nearest cell would swap the first two answers.
    /// </summary>
    [Fact]
    public void Walkability_check_truncates_to_cells()
    {
        world.Block((3, 4));
        Assert.False(world.Manager.CanMove(3.9f, 4.2f));
        Assert.True(world.Manager.CanMove(4.0f, 4.2f));
        Assert.False(world.Manager.CanMove(99f, 0f));
    }

    /// <summary>
    /// The camera hangs 10 above the unit and is pitched 90 degrees, so the middle of the screen
    /// looks straight down on it. The collider sits on the child "body", so a hit has to be led
    /// back to the parent, whose name and position the tests vary. The ring starts hidden and the
    /// shadow shown, as for an unselected unit.
    /// </summary>
    private (Fighter Unit, Camera Camera) ClickableUnit(string parentName, float x)
    {
        SceneObject cameraObj = world.Scene.CreateObject("camera");
        cameraObj.Tag = "MainCamera";
        cameraObj.Transform.Position = new Vector3(x, 10, 0);
        cameraObj.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Camera camera = cameraObj.AddComponent<Camera>();

        Fighter unit = world.Unit(parentName, x, 0);
        unit.MinRange = 0;
        unit.MaxRange = 50;
        SceneObject shadow = world.Scene.CreateObject("shadow", unit.Transform);
        SceneObject ring = world.Scene.CreateObject("selected", unit.Transform);
        ring.SetActive(false);
        unit.shadowObj = shadow;
        unit.selectedObj = ring;
        SceneObject body = world.Scene.CreateObject("body", unit.Transform);
        body.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        return (unit, camera);
    }

    /// <summary>
    /// The button is held for one tick and released for the next, so a following Click counts as a
    /// new press.
    /// </summary>
    private void Click(Camera camera)
    {
        world.Scene.Input.MousePosition = camera.ScreenSize / 2;
        world.Scene.Input.SetMouseButton(0, true);
        world.Scene.Tick(0.02f);
        world.Scene.Input.SetMouseButton(0, false);
        world.Scene.Tick(0.02f);
    }

    [Fact]
    public void Clicking_a_unit_selects_it_and_swaps_its_markers()
    {
        (Fighter unit, Camera camera) = ClickableUnit("entity1_a", 5);
        // Emptied first, so that "Idle" below can only have been set after this point.
        unit.lastActionName = "";
        Click(camera);

        Assert.Same(unit, world.Manager.selEntity);
        Assert.True(unit.IsSelected);
        Assert.False(unit.shadowObj!.ActiveSelf);
        Assert.True(unit.selectedObj!.ActiveSelf);
        Assert.Equal("Idle", unit.lastActionName);

        world.Manager.UnSelect();
        Assert.False(unit.IsSelected);
        Assert.True(unit.shadowObj.ActiveSelf);
        Assert.False(world.Manager.HaveSelectEntity());
    }

    [Fact]
    public void A_destroyed_selection_clears_itself_and_the_next_click_selects_again()
    {
        (Fighter first, Camera camera) = ClickableUnit("entity1_a", 5);
        Click(camera);
        world.Scene.Destroy(first.SceneObject);
        // The camera goes too, because the next ClickableUnit call creates another one tagged
        // "MainCamera".
        world.Scene.Destroy(camera.SceneObject);
        world.Scene.Tick(0.02f); // destroyed at the end of the frame

        Assert.False(world.Manager.HaveSelectEntity());
        Assert.Null(world.Manager.GetSelEntity());
        world.Manager.UnSelect(); // nothing left to give up
        (Fighter second, Camera other) = ClickableUnit("entity1_b", 20);
        Click(other);
        Assert.Same(second, world.Manager.selEntity);
        Assert.True(world.Manager.HaveSelectEntity());
    }

    /// <summary>
    /// Unlike the test above, nothing calls HaveSelectEntity, GetSelEntity or UnSelect between the
    /// destruction and the click, so the click itself must cope with a selection that is gone.
    /// </summary>
    [Fact]
    public void A_selection_destroyed_between_frames_does_not_stop_the_next_click()
    {
        (Fighter first, Camera camera) = ClickableUnit("entity1_a", 5);
        Click(camera);
        world.Scene.Destroy(first.SceneObject);
        world.Scene.Destroy(camera.SceneObject);
        world.Scene.Tick(0.02f);

        (Fighter second, Camera other) = ClickableUnit("entity1_b", 20);
        Click(other); // no script asked the registry anything meanwhile
        Assert.Same(second, world.Manager.selEntity);
    }

    [Theory]
    [InlineData("Root/map_7", 7, true)]
    [InlineData("Root/map_7", 8, false)] // another map entered: its object is not there
    [InlineData("map_7", 7, false)] // not under "Root"
    public void GetMapObj_finds_the_entered_maps_object_under_Root(string path, int entered, bool found)
    {
        // Builds one nested object for each part of the path below the manager's own transform;
        // map ends up as the innermost, the one a successful lookup must return.
        Transform parent = world.Manager.Transform;
        SceneObject? map = null;
        foreach (string part in path.Split('/'))
        {
            map = world.Scene.CreateObject(part, parent);
            parent = map.Transform;
        }

        world.Manager.InitMapData(entered);

        Assert.Equal(found ? map : null, world.Manager.GetMapObj());
    }

    /// <summary>
    /// Each row differs from a working click in one respect. "hero" stands at 5, where "entity1_a"
    /// can be selected; "entity1_b" can be selected at 20, but 60 lies beyond the unit's MaxRange
    /// of 50.
    /// </summary>
    [Theory]
    [InlineData("hero", 5f)]
    [InlineData("entity1_b", 60f)]
    public void Clicks_that_do_not_select(string name, float x)
    {
        (_, Camera camera) = ClickableUnit(name, x);
        Click(camera);
        Assert.Null(world.Manager.GetSelEntity());
    }

    /// <summary>
    /// The first unit is still alive and selected, so the second click must neither move the
    /// selection nor mark the second unit.
    /// </summary>
    [Fact]
    public void Clicking_another_unit_while_one_is_selected_changes_nothing()
    {
        (Fighter first, Camera camera) = ClickableUnit("entity1_a", 5);
        Click(camera);
        world.Scene.Destroy(camera.SceneObject);
        (Fighter second, Camera other) = ClickableUnit("entity1_b", 20);
        Click(other);
        Assert.Same(first, world.Manager.selEntity);
        Assert.False(second.IsSelected);
    }
}
