/*
 * Checks the tables that give a script its own global names. PrivateEnvironment builds such a
 * table: writes stay in it, while names it lacks are looked up in the globals through __index. The
 * tests run chunks in these tables with DoString or DoChunk, then read values back or fetch
 * functions as delegates to see which table a run used. Several run the same text in more than one
 * table, because a compiled chunk is shared while its names and locals must not be.
 */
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
        // Disposing this handle at the end of the method does not lose the metatable, because the
        // Lua table env still refers to it.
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

        // Lua raises an error when nil is used as a key in an assignment, and outside a protected
        // call that would end the process. The check therefore has to happen in .NET, before the
        // VM is entered.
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

        // 10 from the shared global plus a Count of 1 gives 11, and the second table gets 10 + 2 =
        // 12.
        Assert.Equal(11L, first["value"]);
        Assert.Equal(12L, second["value"]);
        Assert.Null(_lua.Globals["value"]);
        Assert.IsType<LuaFunction>(_lua.Globals["print"]); // the private "print" hid the global only there
        // This runs after the second chunk has finished, so awake must still be bound to the table
        // of its own run.
        Assert.Equal(11, first.Get<Func<int>>("awake")!());
    }

    [Fact]
    public void Runs_of_one_chunk_in_their_own_tables_keep_their_own_locals_and_names()
    {
        // The chunk is compiled once and shared; each run's functions must still see only their own run.
        const string Script = "local count = self.Count\nfunction bump() count = count + 1 return count end\nfunction who() return self.Count * 100 + count end";
        var tables = Enumerable.Range(1, 3).Select(i => PrivateEnvironment(new Counter { Count = i * 10 })).ToList();
        var bumps = new List<Func<int>>();
        foreach (var table in tables)
        {
            _lua.DoChunk(System.Text.Encoding.UTF8.GetBytes(Script), "unit", table);
            bumps.Add(table.Get<Func<int>>("bump")!);
        }

        // The counters start at 10, 20 and 30. Calling them in mixed order gives 11, 31, 12 and 21
        // only if each run has its own local count.
        Assert.Equal(11, bumps[0]());
        Assert.Equal(31, bumps[2]());
        Assert.Equal(12, bumps[0]());
        Assert.Equal(21, bumps[1]());
        // Combines both kinds of state: self from the private table and the local count, 10 * 100
        // + 12 = 1012.
        Assert.Equal(1012, tables[0].Get<Func<int>>("who")!());
        Assert.Equal(3031, tables[2].Get<Func<int>>("who")!());
        Assert.Null(_lua.Globals["bump"]);
    }

    [Fact]
    public void A_run_of_a_chunk_from_inside_a_run_of_it_leaves_the_outer_run_its_table()
    {
        var outerSelf = new Counter { Count = 1 };
        var outer = PrivateEnvironment(outerSelf);
        var inner = PrivateEnvironment(new Counter { Count = 2 });
        // Only the run with Count 1 fires, so the nested run with Count 2 skips the first line and
        // the recursion stops at one level.
        byte[] script = "if self.Count == 1 then self:Fire(0) end\nafter = self.Count\nfunction mine() return self.Count end"u8.ToArray();
        outerSelf.Listen(_ => _lua.DoChunk(script, "unit", inner));

        _lua.DoChunk(script, "unit", outer);

        // This assignment happens after the nested run has returned, so it would give 2 if that
        // run had left its own table in place.
        Assert.Equal(1L, outer["after"]);
        Assert.Equal(2L, inner["after"]);
        Assert.Equal(1, outer.Get<Func<int>>("mine")!());
        Assert.Equal(2, inner.Get<Func<int>>("mine")!());
    }

    [Fact]
    public void A_chunk_whose_text_changed_under_its_name_runs_the_new_text()
    {
        var first = PrivateEnvironment(new Counter());
        var second = PrivateEnvironment(new Counter());
        // All three runs use the name "unit". A lookup by name alone would run old text, giving
        // second the value 1 or leaving 2 in first after the last run.
        _lua.DoChunk("value = 1"u8, "unit", first);
        _lua.DoChunk("value = 2"u8, "unit", second);
        _lua.DoChunk("value = 1"u8, "unit", first);

        Assert.Equal(1L, first["value"]);
        Assert.Equal(2L, second["value"]);
    }

    [Fact]
    public void Reads_from_native_are_raw_so_a_missing_function_is_null()
    {
        _lua.DoString("function update() end", "globals");
        var env = PrivateEnvironment(new Counter());
        _lua.DoString("local x = update", "script", env);

        // The script itself can see update through __index, but Get does not follow the metatable.
        // The host therefore finds a function here only if this script defined it.
        Assert.Null(env.Get<Action>("update"));
        Assert.NotNull(_lua.Globals.Get<Action>("update"));
    }
}
