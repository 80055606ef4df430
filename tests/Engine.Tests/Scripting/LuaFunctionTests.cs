/*
 * Exercises Lua functions held by native code, as typed delegates or as LuaFunction handles. The
 * constructor loads a few small functions, some of which append a line to the Lua table calls;
 * Calls joins those lines so a test can check what arrived. The last tests cover the limits of an
 * environment: it takes no handles from another one and refuses calls from other threads.
 */
using KnightLane.Engine.Scripting;
using KnightLane.Engine.Tests.Scripting.Fixtures;

namespace KnightLane.Engine.Tests.Scripting;

public sealed class LuaFunctionTests : IDisposable
{
    private readonly LuaEnvironment _lua = new();

    /// <summary>
    /// The function record writes the argument count first and uses select('#', ...), so that nil
    /// arguments are counted as well.
    /// </summary>
    public LuaFunctionTests() =>
        _lua.DoString(
            """
            calls = {}
            function record(...)
              local parts = { tostring(select('#', ...)) }
              for i = 1, select('#', ...) do parts[#parts + 1] = tostring((select(i, ...))) end
              calls[#calls + 1] = table.concat(parts, ',')
            end
            function play(a, b) return #a * 10 + #b end
            function length(s) return #s end
            function hurt(attacker, arrow, damage) calls[#calls + 1] = attacker.Label .. ':' .. arrow.Count .. ':' .. damage end
            function many() return 1, 'two', 3.5, nil, true end
            """, "functions");

    public void Dispose() => _lua.Dispose();

    private string Calls() => (string)_lua.DoString("return table.concat(calls, ';')", "calls")[0]!;

    [Fact]
    public void Delegates_of_the_script_host_signatures_call_the_lua_function()
    {
        _lua.Globals.Get<Action>("record")!();
        _lua.Globals.Get<Action<string>>("record")!("walk");
        _lua.Globals.Get<Action<int>>("record")!(2);
        _lua.Globals.Get<Action<object, object, float>>("hurt")!(new Counter { Label = "archer" }, new Counter { Count = 7 }, 2.5f);

        // Entries are split by semicolons: "0" is the call without arguments, "1,walk" and "1,2"
        // have one each, and the last comes from hurt.
        Assert.Equal("0;1,walk;1,2;archer:7:2.5", Calls());
        // Lengths 2 and 3 give 2 * 10 + 3 = 23, so swapped arguments would show as 32.
        Assert.Equal(23, _lua.Globals.Get<Func<string, string, int>>("play")!("ab", "cde"));
        Assert.Equal(4, _lua.Globals.Get<Func<string, int>>("length")!("four"));
    }

    [Fact]
    public void Absent_functions_read_as_null_and_other_values_are_an_error()
    {
        Assert.Null(_lua.Globals.Get<Action>("nothing"));
        Assert.Null(_lua.Globals.Get<LuaFunction>("nothing"));
        // The global calls is a table; only an absent value may read as null, so a wrong kind of
        // value isn't mistaken for a missing function.
        var error = Assert.Throws<LuaScriptException>(() => _lua.Globals.Get<Action>("calls"));
        Assert.Equal("field 'calls' is a table, not a function", error.Message);
    }

    [Fact]
    public void Call_returns_every_result_and_the_fast_paths_convert_the_first()
    {
        var many = _lua.Globals.Get<LuaFunction>("many")!;
        // The nil in fourth place must keep its slot, or true would move up and the count would be
        // wrong.
        Assert.Equal(new object?[] { 1L, "two", 3.5, null, true }, many.Call([]));
        Assert.Equal(1, many.Invoke<int>());

        var record = _lua.Globals.Get<LuaFunction>("record")!;
        record.Call(1, "a", 2.5, true);
        Assert.Equal("4,1,a,2.5,true", Calls());
    }

    [Fact]
    public void A_delegate_of_another_shape_goes_through_the_general_call()
    {
        var play = _lua.Globals.Get<Func<string, string, string, long>>("play")!;
        // Lua drops the third argument because play takes two, leaving 1 * 10 + 2 = 12.
        Assert.Equal(12L, play("a", "bb", "ignored"));
    }

    [Fact]
    public void Handles_cannot_cross_environments()
    {
        using var other = new LuaEnvironment();
        var table = _lua.NewTable();
        Assert.Throws<InvalidOperationException>(() => other.Globals["t"] = table);
    }

    [Fact]
    public void The_environment_refuses_other_threads()
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            // An exception that escaped the thread would end the test process, so it is caught
            // here and checked after the join.
            try
            {
                _lua.DoString("return 1", "x");
            }
            catch (InvalidOperationException e)
            {
                failure = e;
            }
        });
        thread.Start();
        // The time limit turns a hang into a failed test.
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));
        Assert.NotNull(failure);
    }
}
