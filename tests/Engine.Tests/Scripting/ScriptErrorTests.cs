/*
 * Checks what C# code sees when a Lua script fails: the exception type, its chunk name, line and
 * message, the traceback and the inner native exception. Each test gets its own Lua environment,
 * with a fixture object registered as the global c, and runs small chunks whose names come back in
 * the expected messages. Several tests go on using the environment after the error, to show that a
 * failure does not spoil the state or leave values on its stack.
 */
using KnightLane.Engine.Scripting;
using KnightLane.Engine.Tests.Scripting.Fixtures;

namespace KnightLane.Engine.Tests.Scripting;

public sealed class ScriptErrorTests : IDisposable
{
    private readonly LuaEnvironment _lua = new();

    public ScriptErrorTests() => _lua.Register("c", new Counter());

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void A_native_exception_is_the_inner_exception_of_the_script_error()
    {
        var error = Assert.Throws<LuaScriptException>(() => _lua.DoString("local x = 1\nc:Fail('boom')", "thrower"));

        var inner = Assert.IsType<InvalidOperationException>(error.InnerException);
        Assert.Equal("boom", inner.Message);
        Assert.Equal("thrower:2: Fail: boom", error.Message);
        Assert.Contains("stack traceback", error.LuaTraceback, StringComparison.Ordinal);
    }

    [Fact]
    public void A_native_exception_is_catchable_by_pcall_and_the_state_goes_on()
    {
        // Because pcall takes a function and its arguments, c.Fail is fetched without calling it
        // and c is passed explicitly as self. The Add after it runs in the same chunk, so its
        // result shows that the script carries on.
        var results = _lua.DoString("local ok, err = pcall(c.Fail, c, 'boom'); return ok, err, c:Add(1, 1)", "pcall");

        Assert.Equal(false, results[0]);
        Assert.Contains("boom", (string)results[1]!, StringComparison.Ordinal);
        // Lua integers arrive in C# as long, so an int literal here would not compare equal to the
        // boxed result.
        Assert.Equal(2L, results[2]);
    }

    [Theory]
    [InlineData("return c.Broken", "broken getter")]
    [InlineData("c.Broken = 5", "broken setter")]
    public void A_throwing_property_is_a_lua_error_with_its_position(string statement, string expected)
    {
        // A property access is not a call, so it needs a function around it before pcall can catch
        // what it throws.
        var results = _lua.DoString($"local ok, err = pcall(function() {statement} end) return ok, err", "property");
        Assert.Equal(false, results[0]);
        Assert.StartsWith("property:1: Broken: " + expected, (string)results[1]!, StringComparison.Ordinal);

        var error = Assert.Throws<LuaScriptException>(() => _lua.DoString(statement, "property"));
        // The getter and the setter may throw different exception types, so only the common base
        // class is required.
        Assert.IsAssignableFrom<SystemException>(error.InnerException);
    }

    [Fact]
    public void An_exception_through_a_delegate_called_from_lua_keeps_its_inner_exception()
    {
        _lua.DoString("function handler(v) c:Fail('in handler ' .. v) end", "handlers");
        // The call goes from C# through the delegate into Lua and back into C# in Fail, so the
        // native exception has to cross the script layer to reach the caller.
        var handler = _lua.Globals.Get<Action<int>>("handler")!;

        var error = Assert.Throws<LuaScriptException>(() => handler(3));
        Assert.Equal("in handler 3", Assert.IsType<InvalidOperationException>(error.InnerException).Message);
        Assert.Equal("handlers", error.ChunkName);
        Assert.Equal(1, error.Line);
    }

    [Theory]
    [InlineData("local t = nil\nt.x = 1", "runtime", 2, "attempt to index a nil value (local 't')")]
    [InlineData("\n\nundefined()", "calls", 3, "attempt to call a nil value (global 'undefined')")]
    [InlineData("error('plain')", "raised", 1, "plain")]
    [InlineData("x = = 1", "syntax", 1, "unexpected symbol near '='")]
    public void Errors_carry_chunk_name_and_line(string source, string chunk, int line, string message)
    {
        var error = Assert.Throws<LuaScriptException>(() => _lua.DoString(source, chunk));

        Assert.Equal(chunk, error.ChunkName);
        Assert.Equal(line, error.Line);
        Assert.Equal(message, error.LuaMessage);
        Assert.Equal($"{chunk}:{line}: {message}", error.Message);
    }

    [Fact]
    public void Precompiled_chunks_are_refused()
    {
        // Scripts have no string.dump; the header of a precompiled chunk is enough to be refused.
        var error = Assert.Throws<LuaScriptException>(() => _lua.DoChunk("\u001bLuaT\u0000\u0019\u0093\r\n\u001a\n"u8, "binary"));
        Assert.Contains("binary", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_stack_is_left_as_it_was_after_errors()
    {
        var f = _lua.DoString("return function(fail) if fail then error('x') end return 1 end", "f")[0] as LuaFunction;
        // One failing and one succeeding call per pass: a single value left behind by either would
        // add up to a thousand stack slots by the end.
        for (var i = 0; i < 1000; i++)
        {
            Assert.Throws<LuaScriptException>(() => f!.Call(true));
            Assert.Equal(1, f!.Invoke<bool, int>(false));
        }

        Assert.Equal(0, StackTop(_lua));
    }

    /// <summary>
    /// Asks the native API for the height of the main state's stack, where 0 means empty.
    /// </summary>
    private static int StackTop(LuaEnvironment lua) => KnightLane.Engine.Scripting.Interop.LuaNative.lua_gettop(lua.MainState);
}
