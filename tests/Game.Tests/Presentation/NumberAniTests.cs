/*
 * Pins down NumberAni with fixed examples: the speed and the values of a count, repeated and
 * continued changes, the order of digits in the slots, the direction of a roll and the case
 * without slots. Counter builds a component with a visible and a spare text for each slot, and the
 * tests drive it by ticking the shared scene. Record lists the values shown until the count ends,
 * while Frames lets a set time pass. xUnit creates a new instance for each test case, so the scene
 * and the list of texts start empty.
 */
using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.UI;

namespace KnightLane.Game.Tests.Presentation;

public sealed class NumberAniTests
{
    private readonly Scene scene = new(new KnightLane.Engine.Threading.MainThreadQueue());

    /// <summary>
    /// The speed is the difference divided by 30 and rounded towards positive infinity, so the
    /// directions are not symmetric: 100 up gives 4 and takes 25 ticks, 100 down gives -3 and takes
    /// 34. Going from 6 to 5 rounds to zero, and -1 is expected instead.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 4)]
    [InlineData(0, 10, 1)]
    [InlineData(100, 0, -3)]
    [InlineData(5, 6, 1)]
    [InlineData(6, 5, -1)]
    [InlineData(0, 30, 1)] // exactly 30 ticks
    [InlineData(-20, 40, 2)]
    public void A_change_counts_by_the_ceiling_of_a_thirtieth_and_stops_on_the_end_value(int from, int to, int speed)
    {
        var ani = Counter(3);
        int completed = 0;
        ani.OnComplete = () => completed++;
        var shown = new List<int>();
        ani.Change(from, to);
        Assert.Equal(speed, ani.Speed);
        Record(ani, shown);

        var expected = new List<int>();
        // Steps before adding, so the start value is not in the list: Change makes the first tick
        // at once, and Record first sees the value after it. For 0 to 100 the list is 4, 8 and so
        // on up to 100.
        for (int v = from; v != to;)
        {
            v = speed > 0 ? Math.Min(v + speed, to) : Math.Max(v + speed, to);
            expected.Add(v);
        }

        Assert.Equal(expected, shown);
        Assert.Equal(1, completed);
        Assert.False(ani.IsJumping);
        Assert.Equal(to, ani.number);
        Assert.Equal(DigitsOf(to, 3), SlotTexts(ani));
    }

    [Fact]
    public void The_same_change_again_does_nothing_and_a_change_on_from_its_end_continues_from_the_value_shown()
    {
        var ani = Counter(3);
        ani.Change(0, 100);
        Frames(5);
        int reached = ani.CurrentNumber;
        // At least two ticks must have run and the end must not be reached, otherwise the repeated
        // change below would not meet a count in progress.
        Assert.InRange(reached, 8, 96);
        ani.Change(0, 100);
        Assert.Equal(reached, ani.CurrentNumber);

        ani.Change(100, 220); // same direction, from the running change's end
        Assert.Equal(reached + 8, ani.CurrentNumber); // the first tick runs at once, at ceil(220 / 30) = 8
        Assert.Equal(220f, ani.different); // the start is still 0
        var shown = new List<int>();
        Record(ani, shown);
        Assert.Equal(220, shown[^1]);

        // The count to 220 has finished, so setting the end to 150 starts from 220 and gives a
        // difference of -70.
        ani.number = 150; // counting down from the value shown
        Assert.Equal(-70f, ani.different);
        Record(ani, shown);
        Assert.Equal(150, ani.CurrentNumber);
    }

    /// <summary>
    /// The value 1234 in three slots loses its highest digit, and 7 is padded with zeros. For -12
    /// the minus takes the slot after the 1, with the zero padding following it.
    /// </summary>
    [Theory]
    [InlineData(7, 3, new[] { "7", "0", "0" })]
    [InlineData(-12, 4, new[] { "2", "1", "-", "0" })]
    [InlineData(1234, 3, new[] { "4", "3", "2" })]
    public void Slots_show_digits_units_first_with_zeros_above_and_the_minus_after_the_highest_digit(int value, int slots, string[] expected)
    {
        var ani = Counter(slots);
        ani.SetNumber(value, false);
        Assert.Equal(expected, SlotTexts(ani));
    }

    [Theory]
    [InlineData(0, 9, 1f)] // counting up: the new digit comes from below, the old one leaves upward
    [InlineData(9, 0, -1f)]
    public void Digits_roll_in_the_direction_of_the_count(int from, int to, float way)
    {
        var ani = Counter(1);
        ani.SetNumber(from, false);
        // Moves by one unit only, 0 to 1 or 9 to 8; the end value of the case supplies just the
        // sign. The single tick this takes runs inside Change.
        ani.Change(from, from + (int)MathF.CopySign(1, to - from));
        // The tick has already swapped the texts, so the slot now holds the former spare, and no
        // frame has yet moved it from its starting place.
        Text rolledIn = ani.Slots[0];
        Assert.Equal(-way * 40f, rolledIn.RectTransform.AnchoredPosition.Y); // the spare starts a slot away
        Frames(3);
        Assert.Equal(0f, rolledIn.RectTransform.AnchoredPosition.Y);
        Text left = rolledIn == Slot(0) ? Slot(1) : Slot(0);
        Assert.Equal(way * 40f, left.RectTransform.AnchoredPosition.Y);
    }

    [Fact]
    public void Init_without_slots_logs_and_keeps_the_size()
    {
        var lines = new List<string>();
        using var sink = KnightLane.Engine.Logging.Log.AddSink((_, line) => lines.Add(line));
        var obj = new SceneObject("Number");
        var ani = obj.AddComponent<NumberAni>();
        scene.Attach(obj);
        ani.Init();
        Assert.Contains(NumberAni.NoSlotsMessage, lines);
        Assert.Equal(Vector2.Zero, ani.NumberSize);
        Assert.Throws<InvalidOperationException>(() => ani.AddNumber(scene.CreateObject("NoText")));
    }

    /// <summary>
    /// Filled by Digit in the order Counter calls it, visible then spare for each slot, so with one
    /// slot the indexes 0 and 1 are its two texts.
    /// </summary>
    private readonly List<Text> made = [];

    private Text Slot(int i) => made[i];

    private NumberAni Counter(int slots)
    {
        var obj = new SceneObject("Number", isInterface: true);
        var ani = obj.AddComponent<NumberAni>();
        scene.Attach(obj);
        for (int i = 0; i < slots; i++)
        {
            ani.AddNumber(Digit($"n{i}", obj, i));
            ani.AddUnactiveNumber(Digit($"u{i}", obj, i));
        }

        ani.Init();
        Assert.Equal(new Vector2(30, 40), ani.NumberSize);
        return ani;
    }

    private SceneObject Digit(string name, SceneObject parent, int i)
    {
        var digit = scene.CreateObject(name, parent.Transform, isInterface: true);
        digit.RectTransform!.SizeDelta = new Vector2(30, 40);
        digit.RectTransform.AnchoredPosition = new Vector2(-30 * i, 0);
        made.Add(digit.AddComponent<Text>());
        return digit;
    }

    /// <summary>
    /// Samples before each tick and skips repeats. The test on the last entry keeps the loop going
    /// for one more pass when the count stops, without which the end value would be missing. The
    /// 2000 frames, 20 seconds of scene time, bound a count that does not finish.
    /// </summary>
    private void Record(NumberAni ani, List<int> shown)
    {
        for (int frame = 0; frame < 2000 && (ani.IsJumping || shown.Count == 0 || shown[^1] != ani.CurrentNumber); frame++)
        {
            if (shown.Count == 0 || shown[^1] != ani.CurrentNumber)
            {
                shown.Add(ani.CurrentNumber);
            }

            scene.Tick(0.01f);
        }
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            scene.Tick(0.05f);
        }
    }

    private static string[] SlotTexts(NumberAni ani) => [.. ani.Slots.Select(t => t.text)];

    /// <summary>
    /// Works out the expected slots by indexing from the end of the text: 100 in three slots gives
    /// 0, 0, 1.
    /// </summary>
    private static string[] DigitsOf(int value, int slots)
    {
        string d = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return [.. Enumerable.Range(0, slots).Select(i => i < d.Length ? d[d.Length - 1 - i].ToString() : "0")];
    }
}
