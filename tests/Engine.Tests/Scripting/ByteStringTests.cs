/*
 * Covers how strings cross between .NET and Lua, whose strings are plain bytes. A string whose
 * chars all fit in Latin-1 crosses as one byte per char, and one with any higher char crosses as
 * UTF-8. Strings coming back hold one char per byte, so LuaBytes.ForDisplay is needed to turn
 * UTF-8 bytes into readable text. Members marked with ScriptText send UTF-8 in both cases.
 */
using System.Text;
using KnightLane.Engine.Scripting;
using KnightLane.Engine.Tests.Scripting.Fixtures;

namespace KnightLane.Engine.Tests.Scripting;

public sealed class ByteStringTests
{
    /// <summary>
    /// Char i has the value i, so position and byte value can be checked against each other on the
    /// Lua side.
    /// </summary>
    private static readonly string AllBytes = new([.. Enumerable.Range(0, 256).Select(i => (char)i)]);

    [Fact]
    public void Every_byte_value_crosses_unchanged_in_both_directions()
    {
        using var lua = new LuaEnvironment();
        lua.Register("native", AllBytes);
        lua.Register("counter", new Counter());
        var table = lua.NewTable();
        // The table field is a separate route from a registered global and a method argument, so
        // it is written here and read back through "back" at the end.
        table["field"] = AllBytes;
        lua.Register("t", table);

        var results = lua.DoString(
            """
            local made = {}
            for i = 0, 255 do made[#made + 1] = string.char(i) end
            made = table.concat(made)
            local function same(s)
              if #s ~= 256 then return false end
              for i = 1, 256 do if s:byte(i) ~= i - 1 then return false end end
              return true
            end
            t.back = made
            return made, same(native), same(counter:Echo(native)), counter:Echo(made), same(t.field)
            """, "bytes");

        Assert.Equal(AllBytes, results[0]);
        Assert.Equal(true, results[1]);
        Assert.Equal(true, results[2]);
        Assert.Equal(AllBytes, results[3]);
        Assert.Equal(true, results[4]);
        Assert.Equal(AllBytes, table.Get<string>("back"));
    }

    /// <summary>Text made on the native side and marked as such reaches scripts as UTF-8 even when it fits in Latin-1; unmarked strings keep the byte rule.</summary>
    [Theory]
    [InlineData("caf\u00e9", 5L, 4L)]
    [InlineData("\u00b0 \u00f1", 5L, 3L)]
    [InlineData("plain", 5L, 5L)]
    [InlineData("你好", 6L, 6L)]
    public void Marked_native_text_goes_to_lua_as_utf8(string text, long markedLength, long plainLength)
    {
        using var lua = new LuaEnvironment();
        lua.Register("maker", new TextMaker());
        lua.Register("text", text);
        // For "café" the marked result has 5 bytes, as é takes two in UTF-8, and the plain one 4.
        // "你好" has 6 either way because it doesn't fit in Latin-1.
        var results = lua.DoString("local m = maker:Made(text) return #m, #maker:Plain(text), m", "text");

        Assert.Equal(markedLength, results[0]);
        Assert.Equal(plainLength, results[1]);
        // The returned m holds one char per UTF-8 byte and equals the input only after it has been
        // decoded.
        Assert.Equal(text, LuaBytes.ForDisplay((string)results[2]!));
    }

    [Fact]
    public void A_string_beyond_latin1_goes_to_lua_as_utf8_and_displays_as_written()
    {
        using var lua = new LuaEnvironment();
        lua.Register("text", "你好");
        var results = lua.DoString("return #text, text", "utf8");

        // Two characters of three UTF-8 bytes each make the length 6.
        Assert.Equal(6L, results[0]);
        Assert.Equal("你好", LuaBytes.ForDisplay((string)results[1]!));
        Assert.Equal(Encoding.UTF8.GetBytes("你好"), LuaBytes.ToLuaBytes("你好"));
    }

    [Theory]
    [InlineData("plain ascii", "plain ascii")]
    [InlineData("\u00e4\u00bd\u00a0\u00e5\u00a5\u00bd", "你好")] // the UTF-8 bytes of 你好, one char per byte
    [InlineData("caf\u00e9", "caf\u00e9")] // a lone Latin-1 byte is not UTF-8: unchanged
    [InlineData("\u00ff\u00fe", "\u00ff\u00fe")]
    [InlineData("你好", "你好")] // already text
    public void ForDisplay_shows_utf8_byte_strings_as_text_and_leaves_the_rest(string input, string expected) =>
        Assert.Equal(expected, LuaBytes.ForDisplay(input));
}
