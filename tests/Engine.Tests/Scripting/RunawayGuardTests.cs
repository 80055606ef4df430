using System.Diagnostics;
using KnightLane.Engine.Scripting;
using KnightLane.Engine.Tests.Scripting.Fixtures;

namespace KnightLane.Engine.Tests.Scripting;

public sealed class RunawayGuardTests : IDisposable
{
    private readonly LuaEnvironment _lua = new() { ScriptTimeLimit = TimeSpan.FromSeconds(0.2) };

    public void Dispose() => _lua.Dispose();

    [Theory]
    [InlineData("while true do end")]
    [InlineData("local i = 0 while true do i = i + 1 end")]
    [InlineData("while true do pcall(function() end) end")]
    [InlineData("local co = coroutine.wrap(function() while true do end end) co()")]
    public void An_endless_loop_in_a_chunk_ends_with_a_traceback_and_the_state_stays_usable(string source)
    {
        var clock = Stopwatch.StartNew();
        var error = Assert.Throws<LuaScriptException>(() => _lua.DoString(source, "loop"));

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"took {clock.Elapsed}");
        Assert.Contains("script time limit exceeded", error.Message, StringComparison.Ordinal);
        Assert.Contains("stack traceback", error.LuaTraceback, StringComparison.Ordinal);
        Assert.Equal(new object?[] { 3L }, _lua.DoString("return 1 + 2", "after"));
    }

    [Fact]
    public void An_endless_loop_in_a_function_called_from_native_is_stopped()
    {
        _lua.DoString("function spin(n) while true do n = n + 1 end end", "spin");
        var spin = _lua.Globals.Get<Action<int>>("spin")!;

        var error = Assert.Throws<LuaScriptException>(() => spin(1));
        Assert.Equal("spin", error.ChunkName);
        Assert.Equal(1, error.Line);
    }

    [Fact]
    public void Each_outermost_entry_gets_a_fresh_budget_and_nested_entries_share_it()
    {
        var counter = new Counter();
        _lua.Register("c", counter);
        // Wall time, as the guard counts: the process's processor time runs slow or fast under a loaded machine.
        var wall = System.Diagnostics.Stopwatch.StartNew();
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

        var nested = _lua.Globals.Get<Action>("nested")!;
        var error = Assert.Throws<LuaScriptException>(() => nested());
        Assert.Contains("script time limit exceeded", error.Message, StringComparison.Ordinal);
        busy();
    }
}
