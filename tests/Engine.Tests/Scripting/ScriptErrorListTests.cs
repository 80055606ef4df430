/*
 * Checks how a logged script error line is split into place, file, line and message, and how the
 * list groups such lines for an error panel. Parse is tried by itself on one sample line. After
 * that a single list is driven through Add and Dismiss, and each phase builds on the state the
 * phase before it left.
 */
using KnightLane.Engine.Scripting;
using Microsoft.Extensions.Logging;

namespace KnightLane.Engine.Tests.Scripting;

public class ScriptErrorListTests
{
    private const string Fault = "Fault (LuaBehaviour.update): KnightLane.Engine.Scripting.LuaScriptException: fault.lua:6: attempt to index a nil value (local 't')\n   at X.Y()\nstack traceback:\n\tfault.lua:6: in function <fault.lua:2>";

    [Fact]
    public void A_script_error_line_gives_its_place_file_line_and_message()
    {
        ScriptError e = ScriptErrorList.Parse(Fault)!;
        Assert.Equal(("Fault (LuaBehaviour.update)", "fault.lua", 6, "attempt to index a nil value (local 't')"), (e.Where, e.File, e.Line, e.Message));
        Assert.Equal("fault.lua:6: attempt to index a nil value (local 't')", e.Title);
        // An error line that names no script exception parses to null, not to an error with empty
        // fields.
        Assert.Null(ScriptErrorList.Parse("version check failed: the version service did not answer after 8 tries"));
    }

    [Fact]
    public void Repeats_raise_the_count_new_errors_show_the_panel_again_and_only_the_last_few_are_kept()
    {
        var list = new ScriptErrorList();
        for (int i = 0; i < 30; i++)
        {
            list.Add(LogLevel.Error, Fault);
        }

        Assert.True(list.Showing);
        list.Dismiss();
        list.Add(LogLevel.Error, Fault); // the same error again: the panel stays hidden
        Assert.False(list.Showing);
        // Thirty adds before the dismissal and one after it make 31, so hiding the panel does not
        // reset the count.
        Assert.Equal(31, Assert.Single(list.Errors).Count);

        for (int i = 0; i < 7; i++)
        {
            list.Add(LogLevel.Error, $"U (LuaBehaviour.start): KnightLane.Engine.Scripting.LuaScriptException: u{i}.lua:1: boom");
        }

        list.Add(LogLevel.Information, Fault.Replace("fault.lua:6", "other.lua:1", StringComparison.Ordinal)); // not an error line: ignored
        Assert.True(list.Showing);
        Assert.Equal(ScriptErrorList.Kept, list.Errors.Count);
        // The newest error sits at index 0. Finding u2 while fault.lua is gone only works if Kept
        // lies between 5 and 7, so changing that limit can mean changing the number of adds above.
        Assert.Equal("u6.lua", list.Errors[0].File);
        Assert.Contains("u2.lua:1: boom (x1)", list.Details(), StringComparison.Ordinal);
        Assert.DoesNotContain("fault.lua", list.Details(), StringComparison.Ordinal);
    }
}
