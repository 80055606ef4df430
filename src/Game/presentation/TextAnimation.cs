using System.Collections;
using System.Globalization;
using KnightLane.Engine;
using KnightLane.Engine.Routines;
using KnightLane.Engine.UI;

/// <summary>
/// Counts a decimal number shown in a text from a start to an end value in ticks of 0.1 s; runs may overlap. A value
/// shown never passes the end value.
/// </summary>
public class TextAnimation : Component
{
    /// <summary>Seconds between two shown values.</summary>
    public const float TickSeconds = 0.1f;

    /// <summary>Starts one counting run on the object's text, showing <paramref name="digitNum"/> decimals.</summary>
    public void AddAction(SceneObject obj, float startScore, float endScore, float durTime, int digitNum)
    {
        if (!EngineObject.IsAlive(obj) || obj.GetComponent<Text>() is null)
        {
            throw new InvalidOperationException($"'{obj?.Name ?? "nil"}' has no Text component");
        }

        if (digitNum is < 0 or > 99)
        {
            throw new ArgumentOutOfRangeException(nameof(digitNum), digitNum, "decimals must be 0 to 99");
        }

        StartRoutine(Run(obj, startScore, endScore, durTime, digitNum));
    }

    private static IEnumerator Run(SceneObject obj, float startScore, float endScore, float durTime, int digitNum)
    {
        string format = "F" + digitNum.ToString(CultureInfo.InvariantCulture);
        float ticks = durTime / TickSeconds;
        float delta = (endScore - startScore) / ticks;
        float value = startScore;
        for (int i = 0; ticks > i; i++)
        {
            value += delta;

            // With a duration that is not a whole number of ticks the last pass would step past the end value.
            Show(obj, startScore <= endScore ? MathF.Min(value, endScore) : MathF.Max(value, endScore), format);
            yield return new WaitForSeconds(TickSeconds);
        }

        Show(obj, endScore, format);
    }

    private static void Show(SceneObject obj, float value, string format)
    {
        if (EngineObject.IsAlive(obj) && obj.GetComponent<Text>() is { } text)
        {
            text.text = value.ToString(format, CultureInfo.InvariantCulture);
        }
    }
}
