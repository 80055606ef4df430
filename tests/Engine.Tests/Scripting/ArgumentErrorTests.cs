/*
 * Fixes the exact wording and position of the errors a script gets when it passes wrong arguments
 * to a native member. A Counter is registered as c, and the bad calls run either under pcall,
 * where the script receives the message, or bare, where native code receives a LuaScriptException.
 * The texts are compared whole, so rewording a message in the bridge means changing the rows here.
 */
using KnightLane.Engine.Scripting;
using KnightLane.Engine.Tests.Scripting.Fixtures;

namespace KnightLane.Engine.Tests.Scripting;

public sealed class ArgumentErrorTests : IDisposable
{
    private readonly LuaEnvironment _lua = new();

    public ArgumentErrorTests() => _lua.Register("c", new Counter());

    public void Dispose() => _lua.Dispose();

    [Theory]
    [InlineData("c:SetCount('x')", "bad argument #1 to 'SetCount' (number expected, got string)")]
    [InlineData("c:SetCount()", "bad argument #1 to 'SetCount' (number expected, got no value)")]
    [InlineData("c:SetCount(1.5)", "bad argument #1 to 'SetCount' (number has no integer representation)")]
    [InlineData("c:SetCount(1 << 40)", "bad argument #1 to 'SetCount' (number out of range for Int32)")]
    [InlineData("c.SetCount(nil, 1)", "calling 'SetCount' on bad self (Counter expected, got nil)")]
    [InlineData("c.SetCount(5)", "calling 'SetCount' on bad self (Counter expected, got number)")]
    [InlineData("c:Turn('DR_NOWHERE')", "bad argument #1 to 'Turn' (no ScriptTestDirections value named 'DR_NOWHERE')")]
    [InlineData("c:Echo({})", "bad argument #1 to 'Echo' (string expected, got table)")]
    [InlineData("c:Describe(true)", "bad argument #1 to 'Describe' (number expected, got boolean)")]
    [InlineData("c.Count = 'many'", "bad value for 'Count' (number expected, got string)")]
    public void Bad_calls_are_lua_errors_caught_by_pcall_on_every_call(string call, string expected)
    {
        // Three rounds: the first call compiles the member, the later ones run the warm path.
        var results = _lua.DoString(
            $$"""
            local messages = {}
            for i = 1, 3 do
              local ok, err = pcall(function() {{call}} end)
              messages[i] = ok and "no error" or err
            end
            return table.unpack(messages)
            """, "calls");

        Assert.Equal(3, results.Length);
        // The chunk is named "calls" and the bad call sits on its third line, hence the prefix
        // "calls:3: " in all three rounds.
        Assert.All(results, message => Assert.Equal("calls:3: " + expected, message));
        // A good call after the failures shows that they left the environment usable. Lua integers
        // come back as long, hence 4L.
        Assert.Equal(new object?[] { 4L }, _lua.DoString("c:SetCount(4); return c.Count", "after"));
    }

    [Fact]
    public void An_uncaught_argument_error_reaches_native_code_with_its_position()
    {
        var error = Assert.Throws<LuaScriptException>(() => _lua.DoString("\nc:SetCount('x')", "script"));

        Assert.Equal("script", error.ChunkName);
        Assert.Equal(2, error.Line);
        // LuaMessage holds the text without the "script:2:" prefix, since chunk and line are read
        // from their own properties.
        Assert.Equal("bad argument #1 to 'SetCount' (number expected, got string)", error.LuaMessage);
        Assert.Null(error.InnerException);
    }
}
