/*
 * Checks that small structs pass between C# and Lua as plain values. A mover object is registered
 * as m and the Vector3 type as V3; scripts read its properties, calculate with them and write them
 * back, and the tests compare the results on either side. The mover's starting position (1, 2, 3)
 * is the base of the expected numbers, so changing it changes most of the cases.
 */
using System.Numerics;
using KnightLane.Engine.Scripting;
using KnightLane.Engine.Tests.Scripting.Fixtures;

namespace KnightLane.Engine.Tests.Scripting;

/// <summary>Vectors, rotations, colours and marked small structs cross by value: no handle, no finaliser, copy semantics, arithmetic.</summary>
public sealed class ScriptValueTests : IDisposable
{
    private readonly LuaEnvironment _lua = new();
    private readonly Mover _mover = new() { Position = new Vector3(1, 2, 3) };

    public ScriptValueTests()
    {
        _lua.Register("m", _mover);
        // The type object is fetched by one chunk and registered as a global, so later chunks can
        // build vectors by calling V3(x, y, z).
        _lua.Register("V3", _lua.DoString("return Native.System.Numerics.Vector3", "types")[0]);
    }

    public void Dispose() => _lua.Dispose();

    private object? Eval(string expression) => _lua.DoString("return " + expression, "test")[0];

    /// <summary>
    /// Fields can be reached in lower or upper case, as x and Z show. The last case squares the
    /// length: 1 + 4 + 9 = 14.
    /// </summary>
    [Theory]
    [InlineData("m.Position.x", 1.0)]
    [InlineData("m.Position.Z", 3.0)]
    [InlineData("(m.Position + V3(1, 1, 1)).y", 3.0)]
    [InlineData("(m.Position - V3(1, 1, 1)).z", 2.0)]
    [InlineData("(m.Position * 2).z", 6.0)]
    [InlineData("(2 * m.Position).x", 2.0)]
    [InlineData("(m.Position / 2).y", 1.0)]
    [InlineData("(-m.Position).x", -1.0)]
    [InlineData("m:Dot(m.Position, V3(1, 0, 0))", 1.0)]
    [InlineData("m.Position:Length() * m.Position:Length()", 14.0)]
    public void Vector_fields_methods_and_arithmetic(string expression, double expected) =>
        Assert.Equal(expected, Convert.ToDouble(Eval(expression)), 4);

    /// <summary>
    /// Both sides of m.Rotation == m.Rotation are separate reads, so comparing by identity would
    /// not do.
    /// </summary>
    [Theory]
    [InlineData("m.Position == V3(1, 2, 3)", true)]
    [InlineData("m.Position == V3(1, 2, 4)", false)]
    [InlineData("m.Rotation == m.Rotation", true)]
    [InlineData("m.Cell == m.Cell", true)]
    public void Equality_is_by_value(string expression, bool expected) => Assert.Equal(expected, Eval(expression));

    [Fact]
    public void A_read_value_is_a_copy_until_it_is_written_back()
    {
        // The global held keeps the changed copy alive for the next chunks, while the mover still
        // has x = 1.
        _lua.DoString("local p = m.Position; p.x = 10; held = p", "copy");
        Assert.Equal(1f, _mover.Position.X);
        Assert.Equal(10.0, Convert.ToDouble(Eval("held.x")));

        _lua.DoString("m.Position = held; m.Rotation = m.Rotation", "write");
        Assert.Equal(new Vector3(10, 2, 3), _mover.Position);
        Assert.Equal(Quaternion.Identity, _mover.Rotation);
    }

    [Fact]
    public void A_marked_struct_keeps_its_methods_and_fields()
    {
        _mover.Cell = new Cell(2, 5);
        // Shift(3) takes (2, 5) to (5, 8), and the field write then makes y 9. The mover sees none
        // of this until the final assignment.
        _lua.DoString("local c = m.Cell; c:Shift(3); c.y = c.y + 1; m.Cell = c", "cell");
        Assert.Equal(new Cell(5, 9), _mover.Cell);
        Assert.Equal(5L, Eval("m.Cell.x"));
    }

    [Fact]
    public void Reading_values_creates_no_handles_for_the_collector_to_finalise()
    {
        // The collector is held still over the loop, so any handle made in it would still be counted.
        _lua.DoString("collectgarbage() collectgarbage('stop')", "settle");
        // Each pass adds 1 to z, so 200 passes take it from 3 to 203, which also proves that the
        // loop really ran.
        _lua.DoString("for i = 1, 200 do local p = m.Position; local r = m.Rotation; m.Position = p + V3(0, 0, 1); m.Rotation = r end", "loop");

        Assert.Equal(new Vector3(1, 2, 203), _mover.Position);
        Assert.Equal(2, _lua.LiveObjectCount); // only the mover and the Vector3 type object
        _lua.DoString("collectgarbage('restart')", "restart");
    }

    [Theory]
    [InlineData("return m.Position + 1", "attempt to perform '+'")]
    [InlineData("return m.Position * m", "attempt to perform '*'")]
    [InlineData("m.Position = 5", "bad value for 'Position' (Vector3 expected, got number)")]
    public void Bad_arithmetic_and_assignments_are_lua_errors(string chunk, string message)
    {
        var e = Assert.Throws<LuaScriptException>(() => _lua.DoString(chunk, "bad"));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        // The failed assignment must also leave the mover's position as it was.
        Assert.Equal(1.0, Convert.ToDouble(Eval("m.Position.x"))); // the state goes on
    }
}
