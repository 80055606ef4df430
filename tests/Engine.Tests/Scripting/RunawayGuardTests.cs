/*
 * Exercises the time limit that stops scripts which would otherwise run on, with a budget of 0.2
 * s. The tests go from plain endless loops through pcall, coroutines, finalisers and oversized
 * library calls to functions called from native code. Most of them run a further script after the
 * stop to show that the Lua state still works. Budgets behave in two ways here: without BeginFrame
 * each outermost call has its own, and after BeginFrame the calls of that frame draw on one.
 */
using System.Diagnostics;
using KnightLane.Engine.Scripting;
using KnightLane.Engine.Tests.Scripting.Fixtures;

namespace KnightLane.Engine.Tests.Scripting;

// Bounds on how soon a script is stopped are read on the guard's own clock (the thread's processor time), so a
// loaded machine changes how long a test takes, not what it sees.
public sealed class RunawayGuardTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each row, so time spent in one row cannot reduce
    /// the budget of another.
    /// </summary>
    private readonly LuaEnvironment _lua = new() { ScriptTimeLimit = TimeSpan.FromSeconds(0.2) };

    public void Dispose() => _lua.Dispose();

    [Theory]
    [InlineData("while true do end")]
    [InlineData("local i = 0 while true do i = i + 1 end")]
    [InlineData("while true do pcall(function() end) end")]
    [InlineData("local co = coroutine.wrap(function() while true do end end) co()")]
    public void An_endless_loop_in_a_chunk_ends_with_a_traceback_and_the_state_stays_usable(string source)
    {
        var clock = KnightLane.Tests.Shared.ThreadClock.StartNew();
        var error = Assert.Throws<LuaScriptException>(() => _lua.DoString(source, "loop"));

        // One second leaves 0.8 s above the limit for noticing the overrun and building the
        // traceback.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"took {clock.Elapsed}");
        Assert.Contains("script time limit exceeded", error.Message, StringComparison.Ordinal);
        Assert.Contains("stack traceback", error.LuaTraceback, StringComparison.Ordinal);
        Assert.Equal(new object?[] { 3L }, _lua.DoString("return 1 + 2", "after"));
    }

    /// <summary>
    /// The first rows try to swallow the stop with pcall, xpcall or a coroutine. The others spend
    /// their time or memory inside a single library call, where the error comes from that
    /// function's own bound. For example, 100000 strings of 1000 bytes would join into 100000000
    /// bytes, and 70 strings of 1 MiB with 69 commas into 73400389.
    /// </summary>
    [Theory]
    [InlineData("while true do pcall(function() while true do end end) end", "script time limit exceeded")]
    [InlineData("local function f() while true do pcall(f) end end f()", "script time limit exceeded")]
    [InlineData("while true do xpcall(function() while true do end end, function() while true do end end) end", "script time limit exceeded")]
    [InlineData("coroutine.wrap(function() while true do pcall(function() while true do end end) end end)()", "script time limit exceeded")]
    [InlineData("local co = coroutine.create(function() while true do end end) while true do coroutine.resume(co) end", "script time limit exceeded")]
    [InlineData("return string.find(('a'):rep(40), ('a*'):rep(30) .. 'b')", "pattern too complex")]
    [InlineData("return #string.rep('x', 1 << 30)", "string.rep: a result of 1073741824 bytes is over the limit")]
    [InlineData("local s, t = ('x'):rep(1000), {} for i = 1, 100000 do t[i] = s end return #table.concat(t)", "table.concat: a result of")]
    [InlineData("local s, t = ('x'):rep(1 << 20), {} for i = 1, 70 do t[i] = s end return #table.concat(t, ',')", "table.concat: a result of")]
    [InlineData("return #(('y'):rep(1 << 20):gsub('.', ('z'):rep(10000)))", "string.gsub: a result of")]
    // A small memory cap, so the doubling meets it long before the time limit even on a loaded machine.
    [InlineData("local s = 'x' while true do s = s .. s end", "not enough memory", 16)]
    [InlineData("table.move({}, 1, 1e15, 1)", "table.move: 1000000000000000 elements are over the limit")]
    public void Ways_around_the_guard_end_in_a_bounded_error_with_the_state_usable(string source, string expected, long memoryLimitMiB = 256)
    {
        // Rows differ in their memory limit, so each builds its own environment in place of the
        // shared field. The shift by 20 turns MiB into bytes: 16 becomes 16777216, which a
        // one-byte string reaches after 24 doublings.
        using var lua = new LuaEnvironment(new KnightLane.Engine.Scripting.Sandbox.SandboxSettings { MemoryLimit = memoryLimitMiB << 20 }) { ScriptTimeLimit = TimeSpan.FromSeconds(0.2) };
        var clock = KnightLane.Tests.Shared.ThreadClock.StartNew();
        var error = Assert.Throws<LuaScriptException>(() => lua.DoString(source, "escape"));

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(0.2 + 0.8), $"took {clock.Elapsed}");
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.Equal(new object?[] { "ok", 3L }, lua.DoString("return ('ok'):match('%a+'), #('abc'):rep(1)", "after"));
    }

    /// <summary>
    /// In the second row the endless function replaces a harmless one after setmetatable. Lua marks
    /// an object for finalisation only if __gc is present when the metatable is set, but looks the
    /// function up when it runs, so the later one is called.
    /// </summary>
    [Theory]
    [InlineData("setmetatable({}, { __gc = function() while true do end end })")]
    [InlineData("local mt = { __gc = function() end } setmetatable({}, mt) mt.__gc = function() while true do end end")]
    [InlineData("setmetatable({}, { __gc = function() local t = {} while true do t[#t + 1] = {} end end })")]
    public void A_finaliser_that_never_ends_is_stopped_and_logged(string source)
    {
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var sink = KnightLane.Engine.Logging.Log.AddSink((_, line) => lines.Enqueue(line));
        _lua.DoString(source, "finaliser");

        var clock = KnightLane.Tests.Shared.ThreadClock.StartNew();
        // This call is expected to return normally: a failing finaliser does not raise its error
        // in the script that triggers the collection, so the log is the place to look for it.
        _lua.DoString("collectgarbage() collectgarbage()", "collect");

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(0.2 + 0.8), $"took {clock.Elapsed}");
        // Either message will do, because the row that keeps growing a table may meet the memory
        // limit before the time limit.
        Assert.Contains(lines, l => l.StartsWith("script finaliser failed: ", StringComparison.Ordinal)
            && (l.Contains("script time limit exceeded", StringComparison.Ordinal) || l.Contains("not enough memory", StringComparison.Ordinal)));
        Assert.Equal(new object?[] { 3L }, _lua.DoString("return 1 + 2", "after"));
    }

    [Fact]
    public void An_endless_loop_in_a_function_called_from_native_is_stopped()
    {
        // The function is defined in one call and run in a later one through a delegate, so the
        // limit must also cover entries that do not go through DoString. The error still names the
        // chunk that defined the function.
        _lua.DoString("function spin(n) while true do n = n + 1 end end", "spin");
        var spin = _lua.Globals.Get<Action<int>>("spin")!;

        var error = Assert.Throws<LuaScriptException>(() => spin(1));
        Assert.Equal("spin", error.ChunkName);
        Assert.Equal(1, error.Line);
    }

    [Theory]
    [InlineData("nap()")]
    [InlineData("coroutine.wrap(function() for i = 1, 1e5 do end nap() for i = 1, 1e5 do end end)()")] // checked by the coroutine's hook
    public void A_call_that_waits_in_native_code_is_not_stopped_for_the_wait_nor_uses_up_the_frame(string body)
    {
        // Sleeping takes no processor time, like a script whose thread waits for a core on a loaded machine.
        _lua.Register("nap", new Action(() => Thread.Sleep(TimeSpan.FromSeconds(0.4))));
        // naps goes up only once the body has finished, so the final count of 2 proves that
        // neither call was cut short.
        _lua.DoString($"naps = 0 function napper() {body} naps = naps + 1 end", "nap");
        var napper = _lua.Globals.Get<Action>("napper")!;

        // Both naps fall in one frame and wait 0.8 s together, four times the limit, so counting
        // wall time would stop them.
        _lua.BeginFrame();
        napper();
        napper();

        Assert.Equal(2L, _lua.Globals["naps"]);
    }

    [Fact]
    public void Each_outermost_entry_gets_a_fresh_budget_and_nested_entries_share_it()
    {
        var counter = new Counter();
        _lua.Register("c", counter);
        // Wall time, never less than the thread's processor time the guard counts: the process's runs fast under load.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // Since wall time is at least the processor time spent, a loop that waits for 0.08 s of it
        // uses no more than about that much of the budget.
        _lua.Register("now", new Func<double>(() => wall.Elapsed.TotalSeconds));
        _lua.DoString(
            """
            function busy() local t = now() while now() - t < 0.08 do end end
            function nested() c:Run(function() while true do end end) end
            """, "work");
        var busy = _lua.Globals.Get<Action>("busy")!;

        // Entries of 0.08 s each stay under a 0.2 s limit; three together would not.
        busy();
        busy();
        busy();

        // The endless loop sits in a callback handed to c:Run. Were the callback given a budget of
        // its own without end, the outer call would not stop; the error must come out of the outer
        // call.
        var nested = _lua.Globals.Get<Action>("nested")!;
        var error = Assert.Throws<LuaScriptException>(() => nested());
        Assert.Contains("script time limit exceeded", error.Message, StringComparison.Ordinal);
        // Runs once more after the stop, to show that an exhausted entry leaves nothing owing for
        // the next.
        busy();
    }

    [Fact]
    public void The_calls_of_one_frame_share_the_limit_the_rest_are_skipped_in_one_error_and_the_next_frame_starts_afresh()
    {
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The sink takes entries from Error level up, which lets the test later insist on exactly
        // one report.
        using var sink = KnightLane.Engine.Logging.Log.AddSink((_, line) => errors.Enqueue(line), Microsoft.Extensions.Logging.LogLevel.Error);
        // Each call burns 0.08 s on the guard's own clock (the thread's processor time), so a loaded machine that
        // hands this thread less than a core changes how long the test takes, not what it sees.
        _lua.Register("now", new Func<double>(() => TimeSpan.FromTicks(KnightLane.Engine.Scripting.Bridge.RunawayGuard.ThreadTime()).TotalSeconds));
        // ran is raised before the loop, so it counts calls that were entered, including the one
        // that is stopped midway. Skipped calls leave it alone.
        _lua.DoString(
            """
            ran = 0
            function busy()
              ran = ran + 1 local t = now() while now() - t < 0.08 do end
            end
            function stubborn()
              for i = 1, 100 do pcall(busy) end
              finished = true
            end
            """, "work");
        var busy = _lua.Globals.Get<Action>("busy")!;

        // Twenty calls of 0.08 s in one frame: each is under the 0.2 s limit, together they are not.
        _lua.BeginFrame();
        var clock = KnightLane.Tests.Shared.ThreadClock.StartNew();
        LuaScriptException? stopped = null;
        for (var i = 0; i < 20; i++)
        {
            try
            {
                busy();
            }
            catch (LuaScriptException e)
            {
                // Keeps the first error only, as that is the one expected to carry the limit
                // message and the traceback.
                stopped ??= e;
            }
        }

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(0.2 + 2.8), $"took {clock.Elapsed}");
        Assert.NotNull(stopped);
        Assert.Contains("script time limit exceeded (0.2 s of scripts in one frame)", stopped.Message, StringComparison.Ordinal);
        Assert.Contains("stack traceback", stopped.LuaTraceback, StringComparison.Ordinal);
        var ran = (long)_lua.Globals["ran"]!;
        // Two calls use about 0.16 s and the third crosses 0.2 s, so about 3 is expected. The
        // range leaves room for coarse timing while still proving that calls were skipped.
        Assert.InRange(ran, 2, 12);

        // The skipped calls are gathered into one log entry when this is called. With ran at 3 it
        // reports 17, and "work:2" is the line where busy is defined in the chunk.
        _lua.ReportSkippedCalls();
        var report = Assert.Single(errors);
        Assert.Contains($"{20 - ran} script calls left in it were skipped: work:2", report, StringComparison.Ordinal);

        // The next frame starts afresh, and a call that catches the stop with pcall cannot carry on.
        _lua.BeginFrame();
        busy();
        Assert.Equal(ran + 1, (long)_lua.Globals["ran"]!);
        var stubborn = _lua.Globals.Get<Action>("stubborn")!;
        // A hundred busy calls would take 8 s, each under pcall. The stop must pass through those
        // pcalls, so the line that sets finished is never reached and the global stays nil.
        var error = Assert.Throws<LuaScriptException>(() => stubborn());
        Assert.Contains("script time limit exceeded", error.Message, StringComparison.Ordinal);
        Assert.Null(_lua.Globals["finished"]);
    }
}
