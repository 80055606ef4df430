using KnightLane.Engine.Scripting;
using KnightLane.Engine.Tests.Scripting.Fixtures;

namespace KnightLane.Engine.Tests.Scripting;

public sealed class ScriptEnvironmentTableTests : IDisposable
{
    private readonly LuaEnvironment _lua = new();

    public void Dispose() => _lua.Dispose();

    /// <summary>The set-up every script-bound component does: a private table whose misses fall through to the globals.</summary>
    private LuaTable PrivateEnvironment(object self)
    {
        var env = _lua.NewTable();
        using var meta = _lua.NewTable();
        meta["__index"] = _lua.Globals;
        env.SetMetatable(meta);
        env["self"] = self;
        return env;
    }

    [Fact]
    public void A_null_key_is_an_argument_error_not_a_panic_of_the_vm()
    {
        var table = _lua.NewTable();

        Assert.Throws<ArgumentNullException>(() => table.Set(null!, 1L));
        Assert.Throws<ArgumentNullException>(() => table[null!] = "x");
        Assert.Throws<ArgumentNullException>(() => table.Get<object>(null!));

        table["k"] = 3L;
        Assert.Equal(3L, table["k"]);
    }

    [Fact]
    public void A_chunk_run_in_a_private_table_sees_globals_and_keeps_its_own_names()
    {
        _lua.Register("shared", 10L);
        var first = PrivateEnvironment(new Counter { Count = 1 });
        var second = PrivateEnvironment(new Counter { Count = 2 });
        const string Script = "value = shared + self.Count\nfunction awake() return value end\nprint = 'hidden'";

        _lua.DoString(Script, "first", first);
        _lua.DoString(Script, "second", second);

        Assert.Equal(11L, first["value"]);
        Assert.Equal(12L, second["value"]);
        Assert.Null(_lua.Globals["value"]);
        Assert.IsType<LuaFunction>(_lua.Globals["print"]); // the private "print" hid the global only there
        Assert.Equal(11, first.Get<Func<int>>("awake")!());
    }

    [Fact]
    public void Reads_from_native_are_raw_so_a_missing_function_is_null()
    {
        _lua.DoString("function update() end", "globals");
        var env = PrivateEnvironment(new Counter());
        _lua.DoString("local x = update", "script", env);

        Assert.Null(env.Get<Action>("update"));
        Assert.NotNull(_lua.Globals.Get<Action>("update"));
    }
}
