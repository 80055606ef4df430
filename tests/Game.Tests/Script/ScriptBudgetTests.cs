/*
 * Runs deliberately greedy Lua scripts in a ScriptScene and checks that the engine contains them.
 * NewScene gives each test a Lua environment with a 0.25 s script limit per frame and, where a
 * test asks, smaller object limits. Two tests spend processor time and measure frames with Timed;
 * the other two ask for too many objects or map cells and read the refusal a pcall caught. Results
 * come back through the scripts' globals in scriptEnv and through the captured error log.
 * GameManager keeps static state, so tests that create one reset it at the end.
 */
using System.Diagnostics;
using Base;
using KnightLane.Engine;
using KnightLane.Engine.Scripting.Sandbox;

namespace KnightLane.Game.Tests.Script;

/// <summary>
/// Content scripts that try to take the frame loop or the memory: each is stopped or refused with a clear error,
/// and the next frame runs as usual.
/// </summary>
public sealed class ScriptBudgetTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(0.25);

    // os.clock is the process's processor time: under a loaded machine it runs ahead of the wall clock, which only
    // makes each callback shorter; 200 of them still add up to far more than the limit.
    private const string Slow = "local function slow() ran = ran + 1 local t = os.clock() while os.clock() - t < 0.05 do end end";

    /// <summary>
    /// Swaps the environment before a script is added, so that none is bound to the disposed one;
    /// the limit is set last so that it lands on the replacement.
    /// </summary>
    private static ScriptScene NewScene(SandboxSettings? sandbox = null)
    {
        var s = new ScriptScene();
        if (sandbox is not null)
        {
            s.Scene.Services.Lua!.Dispose();
            s.Scene.Services.Lua = ScriptEnvironment.Create(sandbox);
        }
        s.Scene.Services.Lua!.ScriptTimeLimit = Limit;
        return s;
    }

    // On the guard's own clock (the thread's processor time): a loaded machine then changes how long a frame takes
    // in wall time, not whether it stops within the limit.
    private static TimeSpan Timed(Action frame)
    {
        var clock = KnightLane.Tests.Shared.ThreadClock.StartNew();
        frame();
        return clock.Elapsed;
    }

    [Fact]
    public void A_frame_of_two_hundred_slow_delayed_callbacks_stops_at_the_limit_and_the_next_frame_runs_at_its_rate()
    {
        using var s = NewScene();
        s.Scene.CreateObject("GameManager").AddComponent<GameManager>();
        var probe = s.Add<LuaBehaviour>("probe", "ran, ticks = 0, 0\n" + Slow + """

            function start()
                for i = 1, 200 do
                    local a = Native.DelayAction()
                    a.actionTime = 0
                    a.func = slow
                    Native.GameManager.delayActionList:Add(a)
                end
            end
            function update() ticks = ticks + 1 end
            """);

        var first = Timed(() => s.Frames(1));
        // slow raises ran on entry, so the call that was cut off is counted too. About 0.25 / 0.05
        // = 5 calls fit in the limit; with ran at 5, 195 calls were skipped.
        long ran = (long)probe.scriptEnv!["ran"]!;

        Assert.True(first < Limit + TimeSpan.FromSeconds(0.8), $"the frame took {first}");
        Assert.InRange(ran, 1, 100);
        var errors = s.Errors.ToList();
        // One error for the call that hit the limit and one summary for the calls skipped after
        // it, not one for each skipped call.
        Assert.Equal(2, errors.Count);
        Assert.Contains("script time limit exceeded (0.25 s of scripts in one frame)", errors[0], StringComparison.Ordinal);
        Assert.Contains("stack traceback", errors[0], StringComparison.Ordinal);
        Assert.Contains($"{200 - ran} script calls left in it were skipped: probe.lua:2 ({200 - ran} times)", errors[1], StringComparison.Ordinal);
        // Skipped actions leave the list too; if they stayed, the next frame would spend its limit
        // on them again.
        Assert.Empty(GameManager.delayActionList);

        var second = Timed(() => s.Frames(1));
        Assert.True(second < TimeSpan.FromSeconds(0.2), $"the next frame took {second}");
        Assert.Equal(2L, probe.scriptEnv!["ticks"]);
        Assert.Equal(2, s.Errors.Count());
        GameManager.delayActionList.Clear();
        GameManager.Instance = null;
    }

    [Fact]
    public void Slow_updates_on_every_object_are_stopped_each_frame_within_the_limit_and_a_pcall_does_not_carry_on()
    {
        using var s = NewScene();
        // Each update wraps slow in pcall, which would normally swallow the stop and go on to the
        // next of 200 calls; carried is set only if the loop gets to its end.
        var slowOnes = Enumerable.Range(0, 5).Select(i => s.Add<LuaBehaviour>($"slow{i}", "ran = 0\n" + Slow + """

            function update()
                if stop then return end
                for i = 1, 200 do pcall(slow) end
                carried = true
            end
            """)).ToList();
        var counter = s.Add<LuaBehaviour>("counter", "ticks = 0 function update() ticks = ticks + 1 end");

        for (int frame = 0; frame < 3; frame++)
        {
            var took = Timed(() => s.Frames(1));
            Assert.True(took < Limit + TimeSpan.FromSeconds(0.8), $"frame {frame} took {took}");
        }

        Assert.All(slowOnes, c => Assert.Null(c.scriptEnv!["carried"]));
        Assert.Equal(0L, counter.scriptEnv!["ticks"]); // last in the frame: skipped while the slow ones take it all
        Assert.Contains(s.Errors, e => e.Contains("were skipped: counter.lua:1", StringComparison.Ordinal) || e.Contains(", counter.lua:1", StringComparison.Ordinal));

        foreach (var c in slowOnes)
        {
            // Writes a Lua global from the host; update reads stop before its loop and returns, so
            // the next frame has time left for counter.
            c.scriptEnv!["stop"] = true;
        }
        int errorsBefore = s.Errors.Count();
        var calm = Timed(() => s.Frames(1));
        Assert.True(calm < TimeSpan.FromSeconds(0.2), $"the calm frame took {calm}");
        Assert.Equal(1L, counter.scriptEnv!["ticks"]);
        Assert.Equal(errorsBefore, s.Errors.Count());
    }

    [Fact]
    public void Mass_object_creation_is_refused_per_frame_and_in_total_and_later_frames_run_normally()
    {
        using var s = NewScene(new SandboxSettings { MaxObjectsPerFrame = 300, MaxObjects = 1000 });
        s.Scene.CreateObject("assets").AddComponent<AssetManager>();
        var block = s.Scene.CreateObject("block");
        // The injection is filled in before the component wakes, which makes block a global in the
        // script. The pcall keeps the refusal as text, so the error log stays empty.
        var probe = s.Add<LuaBehaviour>("probe", """
            made, refusal = 0, nil
            function update()
                local assets = Native.AssetManager.Instance
                local ok, e = pcall(function()
                    for i = 1, 1000000 do assets:Instantiate(block, "copy") made = made + 1 end
                end)
                refusal = e
            end
            """, c => c.injections = [new Injection { name = "block", value = block }]);

        s.Frames(1);
        Assert.Equal(300L, probe.scriptEnv!["made"]);
        Assert.Contains("scripts may create at most 300 objects in one frame", (string)probe.scriptEnv!["refusal"]!, StringComparison.Ordinal);

        // At 300 a frame, three frames make 900 copies and the fourth meets the total of 1000
        // before its own 300, so the last refusal is about the total.
        s.Frames(5);
        Assert.Contains("scripts may not create scene objects beyond 1000 at once", (string)probe.scriptEnv!["refusal"]!, StringComparison.Ordinal);
        Assert.InRange(s.Scene.Objects.Count, 900, 1000);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void A_map_grid_of_ten_billion_cells_is_refused_before_it_is_allocated()
    {
        using var s = NewScene();
        s.Scene.CreateObject("GameManager").AddComponent<GameManager>();
        // InitMapData comes first because InitGrids is called on the MapData it sets up. The 64 x
        // 16 grid after the refusal, 1024 cells, must still succeed, or the script would log an
        // error.
        var probe = s.Add<LuaBehaviour>("probe", """
            local gm = Native.GameManager.Instance
            gm:InitMapData(1)
            ok, refusal = pcall(function() gm.MapData:InitGrids(100000, 100000) end)
            gm.MapData:InitGrids(64, 16)
            """);

        Assert.Empty(s.Errors);
        Assert.Equal(false, probe.scriptEnv!["ok"]);
        Assert.Contains("a grid of 100000 x 100000 cells is more than the 4194304 a map may have", (string)probe.scriptEnv!["refusal"]!, StringComparison.Ordinal);
        GameManager.Instance = null;
    }
}
