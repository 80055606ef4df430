/*
 * Checks the texts that TextAnimation writes while it runs a number from a start to an end value,
 * and when it writes them. Each test attaches the component to a scene, starts runs with AddAction
 * and advances time in frames of 0.05 seconds, half the interval between two values.
 */
using KnightLane.Engine;
using KnightLane.Engine.UI;

namespace KnightLane.Game.Tests.Presentation;

public sealed class TextAnimationTests
{
    /// <summary>
    /// In the third row 0.25 seconds hold 2.5 intervals, so the step is 5 / 2.5 = 2 and the values
    /// are 2, 4 and then 5, cut off at the end value. The second row steps by -2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 2, new[] { "0.10", "0.20", "0.30", "0.40", "0.50", "0.60", "0.70", "0.80", "0.90", "1.00" })]
    [InlineData(10f, 4f, 0.3f, 0, new[] { "8", "6", "4" })]
    [InlineData(0f, 5f, 0.25f, 1, new[] { "2.0", "4.0", "5.0" })] // 2.5 ticks: the third pass would show 6.0
    public void A_run_shows_a_value_at_once_then_one_every_tenth_of_a_second_and_ends_on_the_end_value(
        float start, float end, float duration, int decimals, string[] expected)
    {
        var scene = new Scene(new KnightLane.Engine.Threading.MainThreadQueue());
        var holder = new SceneObject("Effects");
        var effects = holder.AddComponent<TextAnimation>();
        scene.Attach(holder);
        var label = scene.CreateObject("Score", isInterface: true).AddComponent<Text>();

        var shown = new List<(float At, string Text)>();
        effects.AddAction(label.SceneObject, start, end, duration, decimals);
        shown.Add((0, label.text));
        // Forty frames cover 2 seconds, twice the longest run, so a value written after the end
        // would appear as an extra entry.
        for (int frame = 1; frame <= 40; frame++)
        {
            scene.Tick(0.05f);
            if (label.text != shown[^1].Text)
            {
                shown.Add((scene.Time.Time, label.text));
            }
        }

        Assert.Equal(expected, shown.Select(s => s.Text));
        for (int i = 1; i < shown.Count; i++)
        {
            // The tolerance is one frame of 0.05 plus a little for float error, because a value
            // can only be noticed after a whole frame.
            Assert.Equal(i * 0.1f, shown[i].At, 0.051f);
        }

        Assert.Equal(expected[^1], label.text);
    }

    [Fact]
    public void Runs_overlap_and_a_destroyed_text_ends_its_run_quietly()
    {
        var scene = new Scene(new KnightLane.Engine.Threading.MainThreadQueue());
        var errors = new List<string>();
        using var sink = KnightLane.Engine.Logging.Log.AddSink((level, line) =>
        {
            if (level >= Microsoft.Extensions.Logging.LogLevel.Error)
            {
                errors.Add(line);
            }
        });
        var holder = new SceneObject("Effects");
        var effects = holder.AddComponent<TextAnimation>();
        scene.Attach(holder);
        var a = scene.CreateObject("A", isInterface: true).AddComponent<Text>();
        var b = scene.CreateObject("B", isInterface: true).AddComponent<Text>();
        effects.AddAction(a.SceneObject, 0, 100, 1, 0);
        effects.AddAction(b.SceneObject, 100, 0, 1, 0);
        scene.Tick(0.05f);
        // The run on this text lasts one second and only 0.05 have passed, so it is destroyed in
        // the middle of its run.
        scene.Destroy(b.SceneObject);
        for (int i = 0; i < 30; i++)
        {
            scene.Tick(0.05f);
        }

        Assert.Equal("100", a.text);
        Assert.Empty(errors);
        // The holder has no Text component, and the call itself must throw.
        Assert.Throws<InvalidOperationException>(() => effects.AddAction(holder, 0, 1, 1, 0));
    }
}
