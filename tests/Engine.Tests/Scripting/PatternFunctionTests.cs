/*
 * Compares the pattern functions of the script environment with those of a plain Lua state by
 * running the same call in both. Show turns the results of a call into one string, so that their
 * number, types and values can be compared at once. Reference runs the call in plain Lua, the
 * theory runs it in LuaEnvironment, and WithoutPositions evens out the error texts before the
 * comparison. A separate test covers the step budget, which plain Lua does not have.
 */
using System.Globalization;
using KnightLane.Engine.Scripting;

namespace KnightLane.Engine.Tests.Scripting;

/// <summary>The sandbox's budgeted string.find, match, gmatch and gsub against Lua's own, call for call.</summary>
public sealed class PatternFunctionTests : IDisposable
{
    /// <summary>
    /// The result count comes first, so a trailing nil is not lost: string.find('hello world', 'o
    /// w') becomes "2|number:5|number:7" and a failed find becomes "1|nil:nil". The extra
    /// parentheses around select keep only its first value, as it returns everything from position
    /// i onwards.
    /// </summary>
    private const string Show = """
        local function show(...)
          local out = { tostring(select('#', ...)) }
          for i = 1, select('#', ...) do out[#out + 1] = type((select(i, ...))) .. ':' .. tostring((select(i, ...))) end
          return table.concat(out, '|')
        end
        """;

    private readonly LuaEnvironment _lua = new();
    /// <summary>
    /// Latin1 maps one byte to one character, so results that are not valid UTF-8 can still be read
    /// back from this state.
    /// </summary>
    private readonly KeraLua.Lua _reference = new(openLibs: true) { Encoding = System.Text.Encoding.Latin1 };

    public void Dispose()
    {
        _lua.Dispose();
        _reference.Dispose();
    }

    /// <summary>
    /// A new row needs only the call, since plain Lua supplies the expected value. Its results must
    /// print alike in both states, which rules out returning a table, as tostring shows its
    /// address. Calls that raise an error go through pcall, so that the message becomes an ordinary
    /// result.
    /// </summary>
    [Theory]
    [InlineData("string.find('hello world', 'o w')")]
    [InlineData("string.find('hello world', 'l+')")]
    [InlineData("string.find('hello world', 'l+', 5)")]
    [InlineData("string.find('hello world', 'l+', -3)")]
    [InlineData("string.find('hello', 'xyz')")]
    [InlineData("string.find('a.b', '.', 1, true)")]
    [InlineData("string.find('key = value', '(%w+)%s*=%s*(%w+)')")]
    [InlineData("string.find('abc', '()b()')")]
    [InlineData("string.find('abc', '^b')")]
    [InlineData("string.find('', '')")]
    [InlineData("string.find('abc', '', 10)")]
    [InlineData("string.match('  trim me  ', '^%s*(.-)%s*$')")]
    [InlineData("string.match('x = [[nested [[in]] ]]', '%b[]')")]
    [InlineData("string.match('THE (quick) fox', '%f[%a]%a+', 5)")]
    [InlineData("string.match('2024-01-31', '(%d+)-(%d+)-(%d+)')")]
    [InlineData("string.match('abcabc', '(a)(b)c%1%2')")]
    [InlineData("string.match('[x]', '[%]%[]x')")]
    [InlineData("string.match('a-b', '[a-]+')")]
    [InlineData("string.match('hello', '^(h?)(e*)l-(l)o$')")]
    [InlineData("string.match('caf\\195\\169', '[\\128-\\255]+')")]
    [InlineData("string.match(12345, '%d%d')")]
    [InlineData("string.gsub('hello world', 'o', '0')")]
    [InlineData("string.gsub('hello world', '(%w+)', '<%1>')")]
    [InlineData("string.gsub('hello world', '%w+', '%0 %0', 1)")]
    [InlineData("string.gsub('abc', '', '-')")]
    [InlineData("string.gsub('abc', '^', '>')")]
    [InlineData("string.gsub('a,b,,c', ',', { [','] = ';' })")]
    [InlineData("string.gsub('$name is $age', '%$(%w+)', { name = 'Ann', age = 7 })")]
    [InlineData("string.gsub('a b c', '%w', function(c) if c == 'b' then return false end return c:upper() end)")]
    [InlineData("string.gsub('x = 1, y = 2', '(%w+) = (%w+)', '%2 = %1')")]
    [InlineData("string.gsub('100%', '%%', '%%%%')")]
    [InlineData("(function() local t = {} for k, v in string.gmatch('a=1, b=2, c=3', '(%w+)=(%w+)') do t[#t + 1] = k .. v end return table.concat(t, ';') end)()")]
    [InlineData("(function() local t = {} for w in string.gmatch('one two  three', '%a*') do t[#t + 1] = '[' .. w .. ']' end return table.concat(t) end)()")]
    [InlineData("(function() local t = {} for w in string.gmatch('abcd', '.', 3) do t[#t + 1] = w end return table.concat(t) end)()")]
    [InlineData("pcall(string.find, 'a', '%')")]
    [InlineData("pcall(string.find, 'a', '[a')")]
    [InlineData("pcall(string.find, 'a', '(a')")]
    [InlineData("pcall(string.match, 'a', '%1')")]
    [InlineData("pcall(string.gsub, 'a', 'a', '%2')")]
    [InlineData("pcall(string.gsub, 'a', 'a', {a = {}})")]
    public void The_budgeted_functions_give_the_same_results_as_lua(string call)
    {
        var expected = Reference(call);

        var actual = (string)_lua.DoString(Show + "\nreturn show(" + call + ")", "pattern")[0]!;

        // The stripping also removes the "string:" label that Show writes, from both sides alike,
        // so string results are compared by their text.
        Assert.Equal(WithoutPositions(expected), WithoutPositions(actual));
    }

    [Fact]
    public void A_pathological_pattern_stops_at_the_step_budget_and_a_plain_search_of_the_same_size_does_not()
    {
        // Thirty a* items can share out the 40 letters in a huge number of ways, and with no b in
        // the subject the matcher would try them all before failing.
        var error = Assert.Throws<LuaScriptException>(() => _lua.DoString("""return string.find(("a"):rep(40), ("a*"):rep(30) .. "b")""", "pattern"));
        Assert.StartsWith("pattern too complex (more than", error.LuaMessage, StringComparison.Ordinal);

        // Here a* takes all 100000 letters and b matches straight after them, so the work grows
        // only with the length. The second result of find is the end position, 100000 + 1.
        Assert.Equal(100_001L, _lua.DoString("return select(2, string.find(('a'):rep(100000) .. 'b', 'a*b'))", "pattern")[0]);
    }

    private string Reference(string call)
    {
        _reference.SetTop(0);
        var status = _reference.DoString(Show + "\nreturn show(" + call + ")");
        // KeraLua's DoString returns true on an error and leaves the error text on top of the
        // stack, which is why the same ToString(-1) serves as the failure message here and as the
        // result below.
        Assert.False(status, _reference.ToString(-1));
        return _reference.ToString(-1);
    }

    /// <summary>Error texts differ only in where they say they were raised ("[string]:1:", "pattern:1:").</summary>
    private static string WithoutPositions(string shown) =>
        System.Text.RegularExpressions.Regex.Replace(shown, @"(string:|[\w\]""\[ ]+:\d+: )", "", System.Text.RegularExpressions.RegexOptions.None, TimeSpan.FromSeconds(1))
            .ToString(CultureInfo.InvariantCulture);
}
