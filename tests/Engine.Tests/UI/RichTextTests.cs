/*
 * Checks how marked-up text becomes styled runs, how a block of text is measured, and how a fitter
 * uses that size. Parsing and measuring are called directly with a base size of 20 and a fixed
 * metric, so widths can be worked out by hand. The fitter test instead runs a scene and its own
 * text measurer.
 */
using System.Numerics;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.UI;
using Frame = KnightLane.Engine.Scene;

namespace KnightLane.Engine.Tests.UI;

public sealed class RichTextTests
{
    // A fixed metric: 10 units wide per character per 10 of size, as tall as the size.
    private static Vector2 Metric(string s, int size) => new(s.Length * size, size);

    /// <summary>
    /// The last row gives two runs because the italic tag splits the text, and both are bold
    /// because the outer tag is still open.
    /// </summary>
    [Theory]
    [InlineData("<b>ab</b>c", "ab|c", "True|False")]
    [InlineData("a<size=30>b</size>c", "a|b|c", "False|False|False")]
    [InlineData("x < y <q>z</q>", "x < y <q>z</q>", "False")] // unknown tags and lone brackets are text
    [InlineData("<b>a<i>b</i></b>", "a|b", "True|True")]
    public void Lines_split_into_styled_runs(string line, string texts, string bolds)
    {
        var runs = RichText.Parse(line, 20);
        Assert.Equal(texts, string.Join("|", runs.Select(r => r.Text)));
        Assert.Equal(bolds, string.Join("|", runs.Select(r => r.Bold)));
    }

    [Fact]
    public void Colours_and_sizes_nest_and_close()
    {
        var runs = RichText.Parse("<color=#ff0000>r<color=green>g</color>r</color><size=8>s</size>", 20);
        // Closing a colour returns to the enclosing one, so the third run is red again. Outside
        // all colour tags the colour is null, and 20 is the size passed in.
        Assert.Equal([Color.Red, Color.Green, Color.Red, (Color?)null], runs.Select(r => r.Color));
        Assert.Equal([20, 20, 20, 8], runs.Select(r => r.Size));
    }

    /// <summary>
    /// With the size tag, two characters of 20 and one of 40 make 80, and the line is 40 tall. For
    /// two lines the widest counts (4 * 20) and the heights add up (20 + 20).
    /// </summary>
    [Theory]
    [InlineData("abc", true, 60, 20)]
    [InlineData("<b>abc</b>", true, 60, 20)] // tags take no room
    [InlineData("<b>abc</b>", false, 200, 20)] // without markup they are text
    [InlineData("ab<size=40>c</size>", true, 80, 40)] // a bigger run is wider and makes the line taller
    [InlineData("abcd\nab", true, 80, 40)]
    public void Preferred_sizes_measure_runs_without_their_tags(string text, bool markup, float width, float height) =>
        Assert.Equal(new Vector2(width, height), RichText.MeasureBlock(text, 20, markup, Metric));

    [Fact]
    public void A_content_size_fitter_takes_the_text_size_on_the_axes_asked_for()
    {
        var scene = new Frame(new Threading.MainThreadQueue());
        var obj = scene.CreateObject("label", isInterface: true);
        var text = obj.AddComponent<Text>();
        text.text = "<color=red>hello</color>";
        var fitter = obj.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = FitMode.PreferredSize;
        // The width of 1 must be replaced, while the height of 77 must survive because only the
        // horizontal fit is set.
        obj.RectTransform!.SizeDelta = new Vector2(1, 77);
        scene.Tick(1f / 30);
        scene.Tick(1f / 30);
        Assert.Equal(new Vector2(text.PreferredWidth, 77), obj.RectTransform.SizeDelta);
        Assert.Equal(RichText.MeasureBlock("hello", text.fontSize, true, scene.Services.MeasureText).X, text.PreferredWidth);
    }
}
