using System.Globalization;
using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.UI;

namespace KnightLane.Game.Tests.Presentation;

/// <summary>The counting text and the font fitting against separate models over generated runs and texts.</summary>
public sealed class TextEffectsReferenceTests
{
    /// <summary>
    /// Model of a counting run: durTime / 0.1 ticks in single precision, the same increment each pass, the first pass
    /// at once and one every 0.1 s while the tick count exceeds the passes made, then the end value 0.1 s after the
    /// last pass. A pass never shows a value beyond the end value (a duration that is no whole number of ticks
    /// would otherwise overshoot on its last pass).
    /// </summary>
    private static List<string> ModelRun(float start, float end, float duration, int decimals)
    {
        string F(float v) => v.ToString("F" + decimals, CultureInfo.InvariantCulture);
        float ticks = duration / 0.1f, delta = (end - start) / ticks, value = start;
        var shown = new List<string>();
        for (int i = 0; ticks > i; i++)
        {
            value += delta;
            shown.Add(F(start <= end ? Math.Min(value, end) : Math.Max(value, end)));
        }

        shown.Add(F(end));
        return shown;
    }

    [Fact]
    public void Counting_runs_match_the_model_over_generated_runs()
    {
        var random = new Random(64);
        float[] durations = [0.05f, 0.1f, 0.2f, 0.25f, 0.3f, 0.7f, 1f, 1.05f, 1.5f, 2f];
        var mismatches = new List<string>();
        for (int run = 0; run < 200; run++)
        {
            var scene = new Scene(new KnightLane.Engine.Threading.MainThreadQueue());
            var holder = new SceneObject("Effects");
            var effects = holder.AddComponent<TextAnimation>();
            scene.Attach(holder);
            var first = scene.CreateObject("A", isInterface: true).AddComponent<Text>();
            var second = scene.CreateObject("B", isInterface: true).AddComponent<Text>();

            float start = random.Next(-5000, 5000) / 100f, end = random.Next(-5000, 5000) / 100f;
            float duration = durations[random.Next(durations.Length)], otherDuration = durations[random.Next(durations.Length)];
            int decimals = random.Next(0, 5);
            List<string> expected = ModelRun(start, end, duration, decimals), otherExpected = ModelRun(end, start, otherDuration, 1);

            // One value per 0.1 s frame, the first before any frame; a second run overlaps on another text.
            effects.AddAction(first.SceneObject, start, end, duration, decimals);
            effects.AddAction(second.SceneObject, end, start, otherDuration, 1);
            List<string> shown = [first.text], otherShown = [second.text];
            for (int frame = 0; frame < 30; frame++)
            {
                scene.Tick(0.1f);
                shown.Add(first.text);
                otherShown.Add(second.text);
            }

            string label = $"AddAction({start}, {end}, {duration}, {decimals})";
            if (!shown.Take(expected.Count).SequenceEqual(expected) || shown.Skip(expected.Count).Any(t => t != expected[^1]))
            {
                mismatches.Add($"{label}: model [{string.Join(" ", expected)}], shown [{string.Join(" ", shown)}]");
            }

            if (!otherShown.Take(otherExpected.Count).SequenceEqual(otherExpected))
            {
                mismatches.Add($"overlapping {label}: model [{string.Join(" ", otherExpected)}], shown [{string.Join(" ", otherShown)}]");
            }
        }

        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches.Take(10)));
    }

    /// <summary>
    /// Model of the font fitting, measured with the scene's own text metric: from the start size, the largest
    /// whole size that fits the start width (unless ignored), then the same for the height from the size the width
    /// left (unless ignored). A text that fits at the start size is shown at the start size.
    /// </summary>
    [Fact]
    public void Font_fitting_matches_the_model_over_generated_texts()
    {
        var random = new Random(65);
        var scene = new Scene(new KnightLane.Engine.Threading.MainThreadQueue());
        var ruler = scene.CreateObject("Ruler", isInterface: true).AddComponent<Text>();
        Vector2 Measure(string text, int size)
        {
            ruler.text = text;
            ruler.FontSize = size;
            return ruler.PreferredSize;
        }

        string[] pieces = ["a", "W", "i", " ", "中", "\n", "ab", "<b>x</b>", "<size=40>y</size>"];
        var mismatches = new List<string>();
        for (int run = 0; run < 200; run++)
        {
            var label = scene.CreateObject("Label", isInterface: true);
            var size = new Vector2(random.Next(20, 300), random.Next(10, 120));
            label.RectTransform!.SizeDelta = size;
            var text = label.AddComponent<Text>();
            int origin = random.Next(8, 48);
            text.FontSize = origin;
            var fit = label.AddComponent<FontBestFit>();
            fit.ignoreWidth = random.Next(4) == 0;
            fit.ignoreHeight = random.Next(2) == 0;
            var trace = new List<string>();
            for (int step = 0; step < 6; step++)
            {
                string str = string.Concat(Enumerable.Range(0, random.Next(0, 30)).Select(_ => pieces[random.Next(pieces.Length)]));
                trace.Add(str.Replace("\n", "\\n"));
                int expected = origin;
                if (!fit.ignoreWidth && Measure(str, expected).X > size.X)
                {
                    expected = (int)MathF.Floor(size.X * expected / Measure(str, expected).X);
                }

                if (!fit.ignoreHeight && Measure(str, expected).Y > size.Y)
                {
                    expected = (int)MathF.Floor(size.Y * expected / Measure(str, expected).Y);
                }

                fit.text = str;
                scene.Tick(0.02f);
                if (text.FontSize != expected || fit.text != str)
                {
                    mismatches.Add($"{size}, start size {origin}, width {(fit.ignoreWidth ? "ignored" : "fitted")}, height {(fit.ignoreHeight ? "ignored" : "fitted")}, " +
                        $"texts [{string.Join(" | ", trace)}]: model {expected}, font {text.FontSize}");
                    break;
                }
            }

            scene.Destroy(label);
        }

        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches.Take(10)));
    }
}
