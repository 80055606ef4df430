/*
 * Exercises the components that host Lua scripts: loading, private environments, lifecycle calls,
 * error reporting, module loading, garbage collection and long presses. Each test opens its own
 * ScriptScene, adds components with their Lua source as text, advances frames and then reads the
 * script's globals through scriptEnv or the log through Errors and Lines. A script's body runs
 * while its component is being added, so what it sets at the top level can be read without a
 * frame. Errors take two routes, into the log or to the C# caller, and several tests pin which one
 * applies.
 */
using Base;
using KnightLane.Engine.Scripting;

namespace KnightLane.Game.Tests.Script;

public sealed class ScriptHostTests
{
    /// <summary>
    /// The first source does not compile, so no Lua call is under way and the log has no traceback.
    /// The second compiles and fails while running, which adds one.
    /// </summary>
    [Theory]
    [InlineData("function update( oops", "expected near", false)]
    [InlineData("error('top level fails')", "top level fails", true)]
    public void Broken_script_binds_nothing_and_the_frame_loop_goes_on(string source, string expected, bool hasTraceback)
    {
        using var s = new ScriptScene();
        var c = s.Add<LuaBehaviour>("broken", source);
        var ok = s.Add<LuaBehaviour>("ok", "n = 0 function update() n = n + 1 end");
        Assert.Single(s.Errors);
        Assert.Contains(expected, s.Errors.First(), StringComparison.Ordinal);
        Assert.Contains("broken.lua:1:", s.Errors.First(), StringComparison.Ordinal); // the chunk is named after the text asset
        Assert.Equal(hasTraceback, s.Errors.First().Contains("stack traceback", StringComparison.Ordinal));
        Assert.Null(c.luaUpdate);
        c.PlayAction("attack"); // entry points do nothing
        s.Frames(3);
        Assert.Equal(3L, ok.scriptEnv!["n"]);
        // Still one error after PlayAction and three frames: the broken component is not called
        // again and does not fill the log.
        Assert.Single(s.Errors);
    }

    [Fact]
    public void Errors_in_called_functions_reach_the_caller_and_the_component_stays_usable()
    {
        using var s = new ScriptScene();
        var c = s.Add<LuaBehaviour>("u", """
            calls = 0
            function update() calls = calls + 1; if calls == 1 then error("first frame fails") end end
            function onPlayAction(name) error("cannot " .. name) end
            """);
        var e = Assert.Throws<LuaScriptException>(() => c.PlayAction("jump"));
        Assert.Contains("cannot jump", e.Message, StringComparison.Ordinal);
        Assert.Equal(3, e.Line);
        s.Frames(3);
        Assert.Single(s.Errors, l => l.Contains("first frame fails", StringComparison.Ordinal));
        // The count is 3 because update is called again after its first failure; an error does not
        // unhook the function.
        Assert.Equal(3L, c.scriptEnv!["calls"]);
    }

    [Fact]
    public void Each_component_has_a_private_environment_with_injections_over_the_globals()
    {
        using var s = new ScriptScene();
        var target = new KnightLane.Engine.SceneObject("target");
        // The last argument sets the injections before the script body runs, which is why "seen =
        // print" already finds the target object.
        var a = s.Add<LuaBehaviour>("a", "mine = 'a' seen = print", c =>
        {
            c.injections = [new Injection { name = "print", value = target }];
            c.numberInjections = [new NumberInjection { name = "speed", value = 1 }, new NumberInjection { name = "speed", value = 7 }];
        });
        var b = s.Add<LuaBehaviour>("b", "seenMine = mine isSelf = self mytype = type(print)");
        Assert.Same(target, a.scriptEnv!["seen"]); // the injection hides the global in this script only
        Assert.Equal(7L, a.scriptEnv["speed"]); // a later injection of the same name wins
        Assert.Null(b.scriptEnv!["seenMine"]); // globals of one script do not leak into another
        Assert.Same(b, b.scriptEnv["isSelf"]);
        Assert.Equal("function", b.scriptEnv["mytype"]);
    }

    [Fact]
    public void Calls_reach_the_script_in_lifecycle_order()
    {
        using var s = new ScriptScene();
        var c = s.Add<LuaBehaviour>("order", """
            log = {}
            local function note(x) log[#log + 1] = x end
            function awake() note("awake") end
            function start() note("start") end
            function update() note("update") end
            function fixedUpdate() note("fixed") end
            function onMoveComplete(r) note("move" .. r) end
            function onMouseClick(o) note("click " .. o.Name) end
            function ondestroy() note("destroy") end
            """);
        // The table is fetched now because scriptEnv is null once the object is destroyed; the
        // reference taken here can still be read afterwards.
        var log = c.scriptEnv!.Get<LuaTable>("log")!;
        s.Scene.Tick(0.02f);
        c.MoveComplete(1);
        c.OnMouseClick(c.SceneObject);
        s.Scene.Destroy(c.SceneObject);
        // This tick carries out the destruction. The expected list ends with "destroy" and has no
        // second "fixed" or "update", so the frame calls were already off.
        s.Scene.Tick(0.02f);
        var got = Enumerable.Range(1, (int)log.Length).Select(i => (string)log[i]!).ToArray();
        Assert.Equal(["awake", "start", "fixed", "update", "move1", "click order", "destroy"], got); // a destroyed object gets no more frame calls
        Assert.Null(c.scriptEnv);
    }

    [Fact]
    public void A_script_error_is_logged_naming_the_object_and_the_callback()
    {
        using var s = new ScriptScene();
        var c = s.Add<LuaBehaviour>("entity1_Knight1", """
            function update() error("bad frame") end
            function onMoveComplete(r) error("bad move " .. r) end
            """);
        s.Frames(1);
        c.MoveComplete(1); // logged, not thrown: the other units' moves go on

        // Assert.Collection also fixes the order and the number of entries. A frame callback is
        // logged with the component's class and function, a finished move with the unit's name.
        Assert.Collection(s.Errors,
            e => Assert.StartsWith("entity1_Knight1 (LuaBehaviour.update): ", e, StringComparison.Ordinal),
            e => Assert.StartsWith("unit 'entity1_Knight1' onMoveComplete: ", e, StringComparison.Ordinal));
        Assert.Contains("entity1_Knight1.lua:2: bad move 1", s.Errors.Last(), StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_module_loads_empty_and_dotted_names_keep_their_dots()
    {
        // The names contain a dot and a slash on purpose: "ai.v2" must be looked up as written,
        // not turned into a path as Lua's stock loader would do.
        using var s = new ScriptScene(("ai.v2", "return { version = 2 }"), ("lib/util", "return 'util'"));
        var c = s.Add<LuaBehaviour>("m", """
            missing = require("no_such_module")
            ai = require("ai.v2").version
            util = require("lib/util")
            print("loaded", ai, nil)
            """);
        Assert.Empty(s.Errors);
        // A module that returns nothing makes require yield true in Lua, so true here means that
        // an empty chunk was loaded in place of the absent one.
        Assert.Equal(true, c.scriptEnv!["missing"]);
        Assert.Equal(2L, c.scriptEnv["ai"]);
        Assert.Equal("util", c.scriptEnv["util"]);
        Assert.Contains(s.Lines, l => l.Text == "ab name is:no_such_module.lua");
        Assert.Contains(s.Lines, l => l.Text == "loaded\t2\tnil"); // print goes to the log
        var e = Assert.Throws<ArgumentException>(() => AssetManager.ReadBuiltInText("nodot"));
        Assert.Contains("nodot", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Components_of_every_class_share_one_tick_a_second()
    {
        using var s = new ScriptScene();
        s.Add<LuaBehaviour>("a", "");
        s.Add<AnimaBehaviour>("b", "");
        s.Add<LongPress>("c", "");
        var ticks = new List<float>();
        // lastGCTime is static and may hold a value from before this loop, so it is the baseline
        // and not counted as a tick.
        float last = LuaBehaviour.lastGCTime;
        for (int i = 0; i < 35; i++)
        {
            s.Scene.Tick(0.1f);
            if (LuaBehaviour.lastGCTime != last)
            {
                ticks.Add(last = LuaBehaviour.lastGCTime);
            }
        }
        // 35 frames make 3.5 s, room for three gaps of just over a second. Separate timers for the
        // three components would bring more changes, closer together.
        Assert.Equal(3, ticks.Count);
        Assert.All(ticks.Zip(ticks.Skip(1)), p => Assert.True(p.Second - p.First > 1.0f));
    }

    [Fact]
    public void Garbage_a_script_drops_is_collected_within_a_few_frames_without_waiting_for_the_one_second_tick()
    {
        using var s = new ScriptScene();
        // The finalizer sets the flag, so it turns true only once the dropped table has really
        // been collected. The local "made" limits this to a single table, and three frames of 0.1
        // s stay well below the one-second tick.
        var script = s.Add<LuaBehaviour>("a", """
            collected = false
            local made = false
            function update()
                if not made then
                    made = true
                    setmetatable({}, { __gc = function() collected = true end })
                end
            end
            """);
        s.Frames(3, 0.1f);
        Assert.Equal(true, script.scriptEnv!["collected"]);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void Long_press_fires_once_only_after_the_hold_is_strictly_longer()
    {
        using var s = new ScriptScene();
        // A durTime of 9 is asked for, but the component reads back 2.0, and the timing below is
        // built on that value.
        var press = s.Add<LongPress>("lp", "fired = 0 function onLongPress() fired = fired + 1 end", c => c.durTime = 9);
        Assert.Equal(2.0f, press.durTime);
        // The limit on frame time is raised so that the 2 s frame below counts in full.
        s.Scene.Time.MaximumDeltaTime = 10;
        s.Scene.Tick(0.5f);
        press.OnPress(true);
        s.Scene.Tick(2.0f); // held exactly durTime
        Assert.Equal(0L, press.scriptEnv!["fired"]);
        // The first of these frames brings the hold to 2.25 s and fires; the second, at 2.5 s,
        // must not fire again while the press lasts.
        s.Frames(2, 0.25f);
        Assert.Equal(1L, press.scriptEnv["fired"]);
        press.OnPress(false);
        Assert.Equal(["长按开始", "长按触发"], s.Lines.Select(l => l.Text).Where(t => t.StartsWith('长')));
    }

    [Fact]
    public void Endless_loop_is_stopped_with_a_traceback_and_the_next_frame_runs()
    {
        using var s = new ScriptScene();
        var c = s.Add<LuaBehaviour>("spin", "frames = 0 function update() frames = frames + 1 if frames == 1 then while true do end end end");
        var started = System.Diagnostics.Stopwatch.StartNew();
        s.Frames(2);
        // The limit is wall-clock time, since game time does not advance inside a stuck frame. It
        // covers both frames, including the one that had to be broken off.
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(3));
        Assert.Single(s.Errors);
        Assert.Contains("spin.lua:1:", s.Errors.First(), StringComparison.Ordinal);
        // The loop was entered after the counter had gone up to 1, so 2 shows that update ran
        // again in the following frame.
        Assert.Equal(2L, c.scriptEnv!["frames"]);
    }
}
