/*
 * Exercises the bridge that lets Lua use a registered .NET object: member access, overload choice,
 * argument and result conversion, and object identity. One Counter is shared by both sides, as the
 * field _counter here and as the global c in Lua, so a test can change it on one side and check it
 * on the other. The environment and the counter are new for each test case.
 */
using KnightLane.Engine.Scripting;
using KnightLane.Engine.Tests.Scripting.Fixtures;

namespace KnightLane.Engine.Tests.Scripting;

public sealed class ObjectBridgeTests : IDisposable
{
    private readonly LuaEnvironment _lua = new();
    private readonly Counter _counter = new();

    public ObjectBridgeTests() => _lua.Register("c", _counter);

    public void Dispose() => _lua.Dispose();

    private object? Eval(string expression) => _lua.DoString("return " + expression, "test")[0];

    [Fact]
    public void Methods_properties_and_fields_are_reached_by_name()
    {
        _lua.DoString("c:SetCount(7); c.Speed = 1.5; c.Label = 'renamed'; c.Next = c", "members");

        Assert.Equal(7, _counter.Count);
        Assert.Equal(1.5f, _counter.Speed);
        Assert.Equal("renamed", _counter.Label);
        Assert.Same(_counter, _counter.Next);
        Assert.Equal(7L, Eval("c.Count"));
        Assert.Equal("Counter(7)", Eval("tostring(c)"));
    }

    [Fact]
    public void The_same_object_is_the_same_userdata()
    {
        // Here rawequal ignores any __eq metamethod, so it holds only if both expressions give the
        // very same userdata. When c.Next is nil, the or falls back to c:Self().
        Assert.Equal(true, Eval("c == c:Self() and rawequal(c, c.Next or c:Self())"));
        var other = new Counter();
        _lua.Register("d", other);
        Assert.Equal(false, Eval("c == d"));
    }

    [Theory]
    [InlineData("c:Describe(1)", "int")]
    [InlineData("c:Describe(1.5)", "double")]
    [InlineData("c:Describe('x')", "string")]
    [InlineData("c:Describe(c)", "counter")]
    [InlineData("c:Describe(1, 2)", "two")]
    public void Overloads_are_chosen_by_count_then_lua_type(string call, string expected) =>
        Assert.Equal(expected, Eval(call));

    /// <summary>
    /// Lua leaves out parameters out of the call, and their values follow the return value:
    /// TryParse('42') gives true, 42. A ref argument is passed in and returned as well, while an in
    /// argument is not returned, so Twice(3) gives 6 alone.
    /// </summary>
    [Fact]
    public void Out_and_ref_parameters_come_back_as_extra_results()
    {
        Assert.Equal(new object?[] { true, 42L }, _lua.DoString("return c:TryParse('42')", "out"));
        Assert.Equal(new object?[] { false, 0L }, _lua.DoString("return c:TryParse('x')", "out"));
        Assert.Equal(new object?[] { 2L, 1L }, _lua.DoString("return c:Swap(1, 2)", "ref"));
        Assert.Equal(new object?[] { 6L }, _lua.DoString("return c:Twice(3)", "in"));
    }

    /// <summary>
    /// Add(1) shows that the omitted argument takes its default: 1 + 10 = 11. Sum() shows that a
    /// params list may be empty.
    /// </summary>
    [Theory]
    [InlineData("c:Add(1)", 11L)]
    [InlineData("c:Add(1, 2)", 3L)]
    [InlineData("c:Sum()", 0L)]
    [InlineData("c:Sum(1, 2, 3)", 6L)]
    [InlineData("c:Add(2.0, 3)", 5L)] // an integer-valued float is fine for an int
    public void Optional_and_params_arguments(string call, long expected) =>
        Assert.Equal(expected, Eval(call));

    [Fact]
    public void Enums_cross_as_integers_and_accept_names()
    {
        _counter.Facing = ScriptTestDirections.DR_RIGHT;
        Assert.Equal(2L, Eval("c.Facing"));

        _lua.DoString("c:Turn('DR_DOWNLEFT')", "enum");
        Assert.Equal(ScriptTestDirections.DR_DOWNLEFT, _counter.Facing);
        _lua.DoString("c.Facing = 7", "enum");
        // An integer is converted to the enum member with that value, so 7 reads back as
        // DR_UPLEFT.
        Assert.Equal(ScriptTestDirections.DR_UPLEFT, _counter.Facing);
    }

    [Fact]
    public void Lua_functions_and_tables_become_delegates_and_handles()
    {
        var results = _lua.DoString(
            """
            local seen
            c:Listen(function(v) seen = v end)
            c:Fire(9)
            local ran = false
            c:Run(function() ran = true end)
            return seen, c:Apply(function(a, b) return #a + #b end, 'ab', 'cde'), c:CountKeys({ 1, 2, 3 }), ran
            """, "callbacks");

        // Fire(9) reaches the listener and sets seen, #'ab' + #'cde' is 5, the table has 3 keys,
        // and Run has called its function before the return is evaluated.
        Assert.Equal(new object?[] { 9L, 5L, 3L, true }, results);
    }

    [Fact]
    public void A_value_type_userdata_keeps_changes_made_through_it()
    {
        _lua.Register("v", new Vector(1, 2));
        // All the steps must act on one boxed value: 3 and 4 doubled by Scale(2) give 6 and 8.
        // Were a copy changed at any step, that change would be missing from the final read.
        var results = _lua.DoString("v.X = 3; v.Y = 4; v:Scale(2); return v.X, v.Y", "struct");
        Assert.Equal(new object?[] { 6.0, 8.0 }, results);
    }

    [Fact]
    public void Unknown_members_read_as_nil_and_cannot_be_written()
    {
        Assert.Null(Eval("c.NoSuchMember"));
        var error = Assert.Throws<LuaScriptException>(() => _lua.DoString("c.NoSuchMember = 1", "write"));
        Assert.Contains("has no writable member 'NoSuchMember'", error.Message, StringComparison.Ordinal);
    }
}
