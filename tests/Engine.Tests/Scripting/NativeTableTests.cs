/*
 * Exercises the global Native table, through which Lua code reaches .NET types by indexing
 * namespaces and type names one dot at a time. The tests run Lua text in a LuaEnvironment that
 * lives for one test, mostly through Eval, and compare the first result with a .NET value.
 * ScriptTestManager holds static state that outlives the environment, so a test that changes it
 * has to put it back.
 */
using KnightLane.Engine.Scripting;
using KnightLane.Engine.Tests.Scripting.Fixtures;

namespace KnightLane.Engine.Tests.Scripting;

public sealed class NativeTableTests : IDisposable
{
    private readonly LuaEnvironment _lua = new();

    public void Dispose() => _lua.Dispose();

    private object? Eval(string expression) => _lua.DoString("return " + expression, "native")[0];

    /// <summary>
    /// Lua integers arrive as long and Lua floats as double, hence 3L for Abs(-3) but 1.5 for
    /// Max(1.5, 0.5). Enum members arrive as their integer value.
    /// </summary>
    [Theory]
    [InlineData("Native.System.Math.Max(1, 2)", 2L)]
    [InlineData("Native.System.Math.Max(1.5, 0.5)", 1.5)]
    [InlineData("Native.System.Math.Abs(-3)", 3L)]
    [InlineData("Native.System.Int32.MaxValue", 2147483647L)]
    [InlineData("Native.ScriptTestDirections.DR_DOWN", 4L)]
    [InlineData("Native.ScriptTestDirections.DR_ERROR", -1L)]
    [InlineData("Native.ScriptTestManager.Version", 3L)]
    [InlineData("Native.ScriptTestManager.Greet('you')", "hello you")]
    [InlineData("Native.ScriptTestManager.Channel.Game", 2L)]
    [InlineData("Native.KnightLane.Engine.Tests.Scripting.Fixtures.Counter().Label", "counter")]
    [InlineData("Native.KnightLane.Engine.Tests.Scripting.Fixtures.Vector(1, 2).Y", 2.0)]
    public void Static_members_enums_and_constructors_resolve_by_full_name(string expression, object expected) =>
        Assert.Equal(expected, Eval(expression));

    [Fact]
    public void A_manager_instance_is_reached_through_its_static_property()
    {
        _lua.DoString("Native.ScriptTestManager.Instance:SendRequest('Account', 'Login', 'body')", "send");

        Assert.Equal("body", ScriptTestManager.Instance.LastData);
        Assert.Equal(true, Eval("Native.ScriptTestManager.Instance == Native.ScriptTestManager.Instance"));
    }

    [Fact]
    public void Static_fields_can_be_written()
    {
        _lua.DoString("Native.ScriptTestManager.Version = 4", "write");
        try
        {
            Assert.Equal(4, ScriptTestManager.Version);
        }
        finally
        {
            // The field is static, so without this reset the theory row that expects Version to be
            // 3 could fail, depending on test order.
            ScriptTestManager.Version = 3;
        }
    }

    [Fact]
    public void Unknown_names_are_nil_and_namespaces_are_cached_tables()
    {
        Assert.Null(Eval("Native.NoSuchType"));
        Assert.Null(Eval("Native.System.NoSuchType"));
        Assert.Equal(true, Eval("Native.System == Native.System and type(Native.System) == 'table'"));
    }

    [Fact]
    public void A_failing_constructor_is_a_lua_error_with_the_dotnet_exception_inside()
    {
        // The constructor's exception crosses Lua as a script error and stays available as
        // InnerException, while the message gains chunk name, line and type name.
        var error = Assert.Throws<LuaScriptException>(() => _lua.DoString("local uri = Native.System.Uri('not a uri')", "native"));
        Assert.IsType<UriFormatException>(error.InnerException);
        Assert.Equal("native", error.ChunkName);
        Assert.StartsWith("native:1: Uri: Invalid URI", error.Message, StringComparison.Ordinal);
    }
}
