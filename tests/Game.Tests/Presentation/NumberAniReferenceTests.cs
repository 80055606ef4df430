/*
 * Runs a NumberAni and a small independent model through the same changes and compares them after
 * each change and each counted tick. The scene advances in short frames until the counter's value
 * moves, then the model takes one tick, so the two stay in step without the model knowing about
 * time. Text positions are compared only once the rolls have had time to finish. One test
 * generates chains of changes from a fixed seed, the other counts at the limits of int.
 * Differences are gathered as text and asserted at the end, so a failure shows the changes that
 * led to it.
 */
using System.Globalization;
using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.UI;

namespace KnightLane.Game.Tests.Presentation;

/// <summary>The rolling number against a separate model of its counting, redirection and digit rolls, over generated changes.</summary>
public sealed class NumberAniReferenceTests
{
    /// <summary>
    /// Used both for the rectangles of the digit texts and for the model's resting positions, which
    /// have to agree because a roll moves a text by one slot height.
    /// </summary>
    private const float Height = 40f;

    /// <summary>
    /// Model of the counter: the change rule (same change ignored, a same-way change from the running end keeps
    /// the start and the value shown), the per-tick amount, the ticks, and for each slot which of its two texts is
    /// visible, what each shows and where each comes to rest.
    /// </summary>
    private sealed class Model(int slots)
    {
        public int Cur, From, To, Speed;
        /// <summary>
        /// Kept as a float because it is compared with the counter's float by exact equality; a
        /// span of 4294967295 must round the same way on both sides.
        /// </summary>
        public float Different;
        public bool Jumping;
        public readonly string[] Shown = [.. Enumerable.Repeat("", slots)];
        public readonly string[] Spare = [.. Enumerable.Repeat("", slots)];
        public readonly bool[] Swapped = new bool[slots]; // the spare text of the slot is the visible one
        /// <summary>
        /// Resting places rather than current ones: Show sets them at once, while the real texts
        /// need some frames to arrive.
        /// </summary>
        public readonly float[] ShownY = new float[slots], SpareY = new float[slots];

        public void Change(int from, int to)
        {
            if (Jumping && from == From && to == To)
            {
                return;
            }

            long step = (long)to - from; // the ints do not wrap
            // Different still belongs to the previous change here, so this must be worked out
            // before it is overwritten below. A step of zero matches neither direction and counts
            // as a new start.
            bool sameWay = (step >= 1 && Different > 0) || (step < 0 && Different < 0);
            if (Jumping && from == To && sameWay)
            {
                // Taking the old start widens the difference and leaves Cur alone. With 0 to 100
                // running, a change from 100 to 220 becomes 0 to 220: the difference is 220, the
                // speed 8, and counting goes on from the value shown.
                from = From;
            }
            else
            {
                Cur = From = from;
            }

            To = to;
            Different = (long)to - from;
            // The divisor is 30, that is 1.5 divided by 0.05. The ceiling rounds towards positive
            // infinity, so a difference of 100 gives 4 while -100 gives -3.
            Speed = (int)Math.Ceiling(Different / (1.5f * (1 / 0.05f)));
            // Differences from -29 to 0 round up to zero, which would leave the count standing
            // still. They get -1, and with equal start and end the clamp in Tick then holds the
            // value and finishes at once.
            if (Speed == 0)
            {
                Speed = Different > 0 ? 1 : -1;
            }

            // Writes the starting digits into the visible texts without a swap, so that the tick
            // that follows compares its digits with these and rolls only the slots that differ.
            Show(Cur, rolling: false);
            Jumping = true;
            Tick();
        }

        public void Tick()
        {
            // The sum is made in long before it is clamped to the end. Counting from 2147483000 to
            // int.MaxValue by 22, the value after 29 ticks is 2147483638, and one more step would
            // wrap in int arithmetic.
            Cur = (int)(Speed > 0 ? Math.Min((long)Cur + Speed, To) : Math.Max((long)Cur + Speed, To));
            Show(Cur, rolling: true);
            Jumping = Cur != To;
        }

        private void Show(int v, bool rolling)
        {
            // Reversed so that slot 0 holds the units: -12 gives 2, 1, then the minus, and further
            // slots show 0. Characters beyond the last slot are dropped.
            char[] reversed = v.ToString(CultureInfo.InvariantCulture).Reverse().ToArray();
            for (int i = 0; i < Shown.Length; i++)
            {
                string digit = i < reversed.Length ? reversed[i].ToString() : "0";
                if (!rolling)
                {
                    Shown[i] = digit;
                    continue;
                }

                float below = Speed > 0 ? -Height : Height;
                // With an unchanged digit the visible text stays the same one and rests at 0,
                // while the spare takes the same digit and rests on the side new digits come from,
                // at -40 when counting up.
                if (digit == Shown[i])
                {
                    Spare[i] = digit;
                    SpareY[i] = below;
                    ShownY[i] = 0;
                }
                else
                {
                    (Spare[i], Shown[i]) = (Shown[i], digit);
                    (SpareY[i], ShownY[i]) = (-below, 0);
                    // The two texts change roles, so the flag must flip with each changed digit.
                    // Counting up from 3 to 4, the text with 4 rests at 0 and the one with 3 at
                    // +40.
                    Swapped[i] = !Swapped[i];
                }
            }
        }
    }

    [Fact]
    public void Counting_redirecting_and_rolling_match_the_model_over_generated_changes()
    {
        var random = new Random(1111);
        var mismatches = new List<string>();
        for (int run = 0; run < 60 && mismatches.Count == 0; run++)
        {
            int slots = random.Next(1, 9); // eight slots reach the clamped roll time of the top slot
            var (scene, ani, pairs) = Counter(slots);
            var model = new Model(slots);
            // The three ranges mix short signed values, longer ones and values of up to seven
            // digits, so with one to eight slots there are both numbers that overflow the slots
            // and numbers padded with zeros.
            int Value() => random.Next(3) switch
            {
                0 => random.Next(-99, 100),
                1 => random.Next(-9999, 100000),
                _ => random.Next(0, 3000000),
            };

            int a = Value(), b = Value();
            var script = new List<string>();
            for (int op = 0; op < 4 && mismatches.Count == 0; op++)
            {
                // Redirect with the running change's end as the new start half the time, the very same change sometimes.
                (int from, int to) = op == 0 ? (a, b) : random.Next(4) switch
                {
                    0 => (model.To, model.To + (random.Next(2) == 0 ? 1 : -1) * random.Next(1, 5000)),
                    1 => (model.From, model.To),
                    2 => (model.Cur, Value()),
                    _ => (Value(), Value()),
                };
                script.Add($"Change({from}, {to})");
                ani.Change(from, to);
                model.Change(from, to);
                Compare(model, ani, pairs, string.Join(", ", script), mismatches);

                int ticks = op == 3 || random.Next(3) == 0 ? int.MaxValue : random.Next(0, 12); // some changes finish before the next
                for (int t = 0; t < ticks && model.Jumping && mismatches.Count == 0; t++)
                {
                    // Frames run until the value moves. While the count is running a tick changes
                    // the value by at least 1, so a move marks a tick. The limit of 100 frames
                    // turns a stalled counter into a reported mismatch instead of an endless loop.
                    int before = ani.CurrentNumber;
                    for (int frame = 0; frame < 100 && ani.CurrentNumber == before && ani.IsJumping; frame++)
                    {
                        scene.Tick(0.01f);
                    }

                    model.Tick();
                    Compare(model, ani, pairs, $"{string.Join(", ", script)}, tick {t + 1}", mismatches);
                }
            }

            for (int frame = 0; frame < 20; frame++)
            {
                scene.Tick(0.01f); // the last rolls come to rest
            }

            Compare(model, ani, pairs, string.Join(", ", script) + " at rest", mismatches, atRest: true);
        }

        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches.Take(10)));
    }

    /// <summary>Changes at the ends of the int range count to their end value in the usual 30 ticks or so, without wrapping.</summary>
    [Theory]
    [InlineData(2147483000, int.MaxValue)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue, int.MinValue)]
    [InlineData(-2147483000, int.MinValue)]
    public void Changes_at_the_ends_of_the_int_range_match_the_model(int from, int to)
    {
        var (scene, ani, pairs) = Counter(8);
        var model = new Model(8);
        int completed = 0;
        ani.OnComplete = () => completed++;
        ani.Change(from, to);
        model.Change(from, to);
        var mismatches = new List<string>();
        Compare(model, ani, pairs, $"Change({from}, {to})", mismatches);
        // The limit only guards against a count that does not end. Over the whole int range, float
        // rounding makes the speed 143165576; thirty such steps fall 15 short of the end, so a
        // 31st tick is needed.
        for (int tick = 1; model.Jumping && tick < 100; tick++)
        {
            int before = ani.CurrentNumber;
            for (int frame = 0; frame < 100 && ani.CurrentNumber == before && ani.IsJumping; frame++)
            {
                scene.Tick(0.01f);
            }

            model.Tick();
            Compare(model, ani, pairs, $"Change({from}, {to}), tick {tick}", mismatches);
        }

        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches.Take(10)));
        Assert.False(model.Jumping);
        Assert.Equal(to, ani.CurrentNumber);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Compares the whole state and joins the differences into one entry under the label. Positions
    /// and spare digits are left out unless atRest is set, since texts may still be moving between
    /// ticks.
    /// </summary>
    private static void Compare(Model model, NumberAni ani, (Text Shown, Text Spare)[] pairs, string label, List<string> mismatches, bool atRest = false)
    {
        var diffs = new List<string>();
        void Check<T>(string what, T expected, T actual)
        {
            if (!EqualityComparer<T>.Default.Equals(expected, actual))
            {
                diffs.Add($"{what} model {expected}, counter {actual}");
            }
        }

        Check("value", model.Cur, ani.CurrentNumber);
        Check("speed", model.Speed, ani.Speed);
        Check("difference", model.Different, ani.different);
        Check("running", model.Jumping, ani.IsJumping);
        Check("end", model.To, ani.number);
        for (int i = 0; i < pairs.Length; i++)
        {
            // The pairs keep their creation order, so the model's swap flag decides which text of
            // a pair should now be visible. The name check below then proves that the counter has
            // put that very text in its slot.
            Text visible = model.Swapped[i] ? pairs[i].Spare : pairs[i].Shown;
            Text spare = model.Swapped[i] ? pairs[i].Shown : pairs[i].Spare;
            Check($"slot {i} text", visible.SceneObject.Name, ani.Slots[i].SceneObject.Name);
            Check($"slot {i} digit", model.Shown[i], ani.Slots[i].text);
            if (atRest)
            {
                Check($"slot {i} spare digit", model.Spare[i], spare.text);
                Check($"slot {i} y", model.ShownY[i], visible.RectTransform.AnchoredPosition.Y);
                Check($"slot {i} spare y", model.SpareY[i], spare.RectTransform.AnchoredPosition.Y);
            }
        }

        if (diffs.Count > 0)
        {
            mismatches.Add($"{label}: {string.Join("; ", diffs)}");
        }
    }

    /// <summary>
    /// Adds the visible and the spare text of a slot together, from the units upwards, so that
    /// index i means the same slot in the counter, the pairs and the model. Init comes last, once
    /// the slots exist.
    /// </summary>
    private static (Scene, NumberAni, (Text, Text)[]) Counter(int slots)
    {
        var scene = new Scene(new KnightLane.Engine.Threading.MainThreadQueue());
        var obj = new SceneObject("Number", isInterface: true);
        var ani = obj.AddComponent<NumberAni>();
        scene.Attach(obj);
        var pairs = new (Text, Text)[slots];
        for (int i = 0; i < slots; i++)
        {
            var shown = Digit(scene, obj, $"n{i}", i);
            var spare = Digit(scene, obj, $"u{i}", i);
            ani.AddNumber(shown.SceneObject);
            ani.AddUnactiveNumber(spare.SceneObject);
            pairs[i] = (shown, spare);
        }

        ani.Init();
        return (scene, ani, pairs);
    }

    private static Text Digit(Scene scene, SceneObject parent, string name, int i)
    {
        var digit = scene.CreateObject(name, parent.Transform, isInterface: true);
        digit.RectTransform!.SizeDelta = new Vector2(30, Height);
        digit.RectTransform.AnchoredPosition = new Vector2(-30 * i, 0);
        return digit.AddComponent<Text>();
    }
}
