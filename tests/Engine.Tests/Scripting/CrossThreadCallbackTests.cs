/*
 * Shows what happens when native code calls a Lua callback from a thread other than the main one.
 * A callback without a result is queued and runs when the scene's queue is drained; one that must
 * return a value can't wait for that, so it is refused and logged.
 */
using KnightLane.Engine.Scripting;
using KnightLane.Engine.Tests.Scripting.Fixtures;
using Microsoft.Extensions.Logging;

namespace KnightLane.Engine.Tests.Scripting;

public sealed class CrossThreadCallbackTests : IDisposable
{
    private readonly LuaEnvironment _lua = new();
    private readonly KnightLane.Engine.Scene _scene = new();

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void A_callback_run_on_another_thread_is_posted_to_the_main_thread()
    {
        _lua.Register("hopper", new ThreadHopper());
        _lua.DoString("got = nil hopper:Notify(function(v) got = v * 2 end, 21)", "hop");

        // Notify has already joined its thread, so the call was made but is still waiting in the
        // queue.
        Assert.Null(_lua.Globals.Get<object>("got"));
        _scene.Queue.Drain();
        Assert.Equal(42L, _lua.Globals.Get<object>("got"));
    }

    [Fact]
    public void A_callback_with_a_result_on_another_thread_is_refused_and_logged_without_an_unhandled_exception()
    {
        var lines = new List<(LogLevel, string)>();
        using var sink = Logging.Log.AddSink((level, line) => { lock (lines) { lines.Add((level, line)); } });
        _lua.Register("hopper", new ThreadHopper());

        // Ask starts its answer at -1, so 0 proves that the refused delegate returned the default
        // int instead of throwing.
        Assert.Equal(0L, _lua.DoString("return hopper:Ask(function() return 7 end)", "ask")[0]);
        // The sink takes the same lock because it can be called from the hopper's thread.
        lock (lines)
        {
            Assert.Contains(lines, l => l.Item1 == LogLevel.Error && l.Item2.Contains("called on another thread; refused", StringComparison.Ordinal));
        }
    }
}
