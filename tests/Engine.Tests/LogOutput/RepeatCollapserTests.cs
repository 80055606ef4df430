/*
 * Checks two ways of keeping the log small: folding repeated lines into a count and cutting
 * entries that are too long. Time comes from the field now, which Feed moves on, so long runs take
 * no real time.
 */
using KnightLane.Engine.Logging;
using Microsoft.Extensions.Logging;

namespace KnightLane.Engine.Tests.LogOutput;

public class RepeatCollapserTests
{
    private long now;
    private readonly List<(LogLevel Level, string Text)> written = [];

    /// <summary>
    /// The clock moves after each line, so the first is added at time 0 and the next one step
    /// later.
    /// </summary>
    private void Feed(RepeatCollapser c, LogLevel level, string text, int times = 1, long stepMs = 33)
    {
        for (int i = 0; i < times; i++)
        {
            c.Add(level, text, (l, t) => written.Add((l, t)));
            now += stepMs;
        }
    }

    /// <summary>
    /// Of 100 equal lines the first is written and 99 are counted; the sum appears when a different
    /// line arrives or on Flush. The single warning gets no sum. All this spans about 3.5 s, too
    /// short for a sum in between.
    /// </summary>
    [Fact]
    public void A_line_repeated_every_frame_is_written_once_and_summed_up_when_the_run_ends()
    {
        var c = new RepeatCollapser(() => now);
        Feed(c, LogLevel.Error, "Fault (LuaBehaviour.update): boom", times: 100);
        Feed(c, LogLevel.Warning, "Fault (LuaBehaviour.update): boom"); // same text, other level: a new line
        Feed(c, LogLevel.Information, "next");
        Feed(c, LogLevel.Information, "next", times: 3);
        c.Flush((l, t) => written.Add((l, t)));

        Assert.Equal(
        [
            (LogLevel.Error, "Fault (LuaBehaviour.update): boom"),
            (LogLevel.Error, RepeatCollapser.RepeatedText(99)),
            (LogLevel.Warning, "Fault (LuaBehaviour.update): boom"),
            (LogLevel.Information, "next"),
            (LogLevel.Information, RepeatCollapser.RepeatedText(3)),
        ], written);
    }

    [Fact]
    public void A_run_that_goes_on_is_summed_up_every_ten_seconds()
    {
        var c = new RepeatCollapser(() => now);
        // 1000 / 30 is 33 in whole numbers, so the 1050 lines span about 34.7 s, which still
        // passes the 10, 20 and 30 s marks but not 40.
        Feed(c, LogLevel.Error, "boom", times: 30 * 35, stepMs: 1000 / 30); // 35 s of frames

        Assert.Equal("boom", written[0].Text);
        Assert.Equal(4, written.Count); // the line, then a sum after 10, 20 and 30 s
        Assert.All(written.Skip(1), w => Assert.Matches(@"^\(the line above repeated \d+ times\)$", w.Text));
        // Flush adds the repeats since the last sum; without it the total would fall short of
        // 1049.
        c.Flush((l, t) => written.Add((l, t)));
        int total = written.Skip(1).Sum(w => int.Parse(System.Text.RegularExpressions.Regex.Match(w.Text, @"\d+").Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(30 * 35 - 1, total); // every repeat is counted exactly once
    }

    /// <summary>
    /// The limit is 8192 bytes: that length passes unchanged and 8193 loses one byte. The note
    /// comes on top of the limit.
    /// </summary>
    [Theory]
    [InlineData(8192, 0)]
    [InlineData(8193, 1)]
    [InlineData(20000, 20000 - 8192)]
    public void An_entry_over_8_KB_is_cut_and_says_how_much_went(int length, int cut)
    {
        string text = new('x', length);
        string kept = EntryCut.Apply(text);
        Assert.Equal(cut == 0 ? text : new string('x', 8192) + $" ({cut} bytes cut)", kept);
    }

    [Fact]
    public void A_cut_never_splits_a_character()
    {
        // In UTF-8 this is 8191 + 2 + 2 + 4 = 8199 bytes. A cut at 8192 would fall inside the
        // first é, so it moves back to 8191 and 8 bytes go.
        string text = new string('a', 8191) + "\u00e9\u00e9" + "\U0001F600";
        string kept = EntryCut.Apply(text);
        Assert.Equal(new string('a', 8191) + " (8 bytes cut)", kept); // é (2 bytes) no longer fits whole
    }
}
