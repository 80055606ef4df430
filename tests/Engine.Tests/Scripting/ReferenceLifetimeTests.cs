/*
 * Checks when a value shared between .NET and Lua becomes free for the garbage collector of the
 * side that owns it. Weak references act as probes: a Lua table with weak values, named weak, for
 * tables, and a WeakReference for Counter objects. Both collectors are run by hand, and objects
 * are created in separate methods so that the test's own frame does not keep them alive.
 */
using System.Runtime.CompilerServices;
using KnightLane.Engine.Scripting;
using KnightLane.Engine.Tests.Scripting.Fixtures;

namespace KnightLane.Engine.Tests.Scripting;

public sealed class ReferenceLifetimeTests : IDisposable
{
    private readonly LuaEnvironment _lua = new();

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Needs the global weak from the setup chunk. Its slot 1 turns nil only after a collection
    /// finds no strong reference to the table.
    /// </summary>
    private bool TableStillAlive() => (bool)_lua.DoString("collectgarbage() collectgarbage() return weak[1] ~= nil", "probe")[0]!;

    [Fact]
    public void A_finalised_table_handle_is_released_on_the_next_tick()
    {
        _lua.DoString("weak = setmetatable({}, { __mode = 'v' })", "setup");
        DropHandle();
        ForceFinalisers();

        Assert.True(TableStillAlive()); // the finaliser only queued the reference
        _lua.Tick();
        Assert.False(TableStillAlive());
    }

    [Fact]
    public void A_disposed_handle_releases_its_table_at_once()
    {
        _lua.DoString("weak = setmetatable({}, { __mode = 'v' })", "setup");
        var handle = (LuaTable)_lua.DoString("local t = {} weak[1] = t return t", "make")[0]!;

        Assert.True(TableStillAlive());
        handle.Dispose();
        Assert.False(TableStillAlive());
        Assert.Throws<ObjectDisposedException>(() => handle["x"]);
    }

    [Fact]
    public void An_object_lua_let_go_of_can_be_collected()
    {
        var weak = RegisterThenForget();
        // Lua has to let go first, because an object it still holds stays reachable for .NET too.
        _lua.DoString("collectgarbage() collectgarbage()", "gc");
        ForceFinalisers();

        Assert.False(weak.IsAlive);
        Assert.Equal(0, _lua.LiveObjectCount);
    }

    [Fact]
    public void An_object_lua_still_holds_stays_alive()
    {
        var weak = Register("kept");
        _lua.DoString("collectgarbage() collectgarbage()", "gc");
        ForceFinalisers();

        Assert.True(weak.IsAlive);
        Assert.Equal(1, _lua.LiveObjectCount);
    }

    /// <summary>
    /// Inlined into the test, the returned handle could stay referenced from that frame and never
    /// be finalised.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void DropHandle() => _lua.DoString("local t = {} weak[1] = t return t", "make");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference RegisterThenForget()
    {
        var weak = Register("temporary");
        _lua.DoString("temporary = nil", "forget");
        return weak;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference Register(string name)
    {
        var counter = new Counter();
        _lua.Register(name, counter);
        return new WeakReference(counter);
    }

    private static void ForceFinalisers()
    {
        // The first collection finds unreachable objects with finalisers, the wait lets those run,
        // and the second collection frees what they had kept in memory.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
