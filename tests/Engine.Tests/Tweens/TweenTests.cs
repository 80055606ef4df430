/*
 * Checks tweens, which move a value from its start to an end over game time, along with the
 * sequences, routines and interface effects built on them. Each test makes its own scene, starts
 * tweens through TweenSystem.Of or the extension methods on transforms and interface components,
 * and then ticks quarter-second frames. Nothing moves between ticks, so the expected values follow
 * from the number of frames run. Finished or killed tweens must leave the system, which several
 * tests confirm through its Count.
 */
using System.Collections;
using System.Numerics;
using KnightLane.Engine.Tests.Scene;
using KnightLane.Engine.Tweens;
using KnightLane.Engine.UI;
using Frame = KnightLane.Engine.Scene;

namespace KnightLane.Engine.Tests.Tweens;

public sealed class TweenTests
{
    // Quarter-second frames are exact in binary, so times add up without rounding.
    private const float Step = 0.25f;

    private static Frame NewScene() => new(new Threading.MainThreadQueue());

    /// <summary>
    /// Moves the scene on by frames × 0.25 s, so four frames play a one-second tween to its end.
    /// </summary>
    private static void Run(Frame scene, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            scene.Tick(Step);
        }
    }

    /// <summary>
    /// OutQuad follows 1 - (1 - t)², so t = 0.25 gives 1 - 0.5625 = 0.4375. OutSine at one half is
    /// the sine of 45 degrees, 0.7071.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutSine, 1f, 1f)]
    [InlineData(Ease.OutQuad, 0f, 0f)]
    [InlineData(Ease.OutCubic, 1.5f, 1f)] // progress past the end is held at the end
    public void Eases_map_progress_to_the_curve(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void A_tween_waits_its_delay_takes_its_start_then_reaches_the_end_once()
    {
        var scene = NewScene();
        float value = 2;
        var completedAt = new List<float>();
        var tween = TweenSystem.Of(scene).To(() => value, v => value = v, 10f, 1f);
        tween.SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(() => completedAt.Add(scene.Time.Time));
        value = 6; // the start value is read when the delay is over, not when the tween is made
        var seen = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            scene.Tick(Step);
            seen.Add(value);
        }
        // Two frames use up the 0.5 s delay. The way from 6 to 10 then takes four frames of 1
        // each, and the seventh frame shows that the value stays put. Starting from the 2 held at
        // creation would give 4 in the third frame.
        Assert.Equal([6, 6, 7, 8, 9, 10, 10], seen);
        // The delay plus the duration is 1.5 s, and the single entry shows that the handler ran
        // once even though a frame followed.
        Assert.Equal([1.5f], completedAt);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, TweenSystem.Of(scene).Count);
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_time_scale_zero_holds_tweens()
    {
        var scene = NewScene();
        var obj = scene.CreateObject("o");
        var tween = obj.Transform.ScaleTo(3f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        Run(scene, 2);
        // Two frames are half the duration, where OutQuad gives 0.75, so the scale has gone from 1
        // to 2.5 on its way to 3.
        Assert.Equal(1 + 2 * 0.75f, obj.Transform.LocalScale.X, 5);
        scene.Time.TimeScale = 0;
        Run(scene, 8);
        Assert.Equal(1 + 2 * 0.75f, obj.Transform.LocalScale.X, 5);
        scene.Time.TimeScale = 1;
        Run(scene, 2);
        // This is compared without a tolerance: the end value must be reached exactly, not nearly.
        Assert.Equal(new Vector3(3), obj.Transform.LocalScale);
    }

    [Fact]
    public void A_tween_made_during_a_frame_starts_counting_with_the_next_one()
    {
        var scene = NewScene();
        var obj = scene.CreateObject("o");
        var probe = new Probe();
        Tween? made = null;
        probe.OnUpdate = p =>
        {
            // The null check keeps a later frame from replacing the tween, and the frame count
            // places its creation inside an update instead of between ticks.
            if (made is null && scene.Time.FrameCount == 2)
            {
                made = obj.Transform.LocalMoveTo(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
            }
        };
        obj.AddComponent(probe);
        Run(scene, 2); // made at game time 0.5, in frame 2's updates
        Assert.Equal(0, obj.Transform.LocalPosition.X);
        Run(scene, 3);
        // Three frames after its own make 0.75 s, so x is 3 of 4. Counting the frame it was made
        // in would have finished it already.
        Assert.Equal(3, obj.Transform.LocalPosition.X, 5);
        Assert.False(made!.IsComplete);
        Run(scene, 1); // game time 1.5: a full second after it was made
        Assert.True(made.IsComplete);
    }

    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, 20f)]
    [InlineData(0f, 270f, 90f)]
    [InlineData(90f, -90f, 180f)] // half a turn: either way is the short way
    [InlineData(0f, 720f, 0f)] // whole turns are no turn at all
    public void Rotations_turn_the_short_way(float fromYaw, float toYaw, float shortAngle)
    {
        // Gives the angle between two rotations in degrees. A quaternion and its negative are the
        // same rotation, hence the Abs, and the Min keeps a dot product rounded just above 1 from
        // making Acos return NaN.
        static float Between(Quaternion a, Quaternion b) => 2 * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * 180f / MathF.PI;
        var scene = NewScene();
        var obj = scene.CreateObject("o");
        obj.Transform.EulerAngles = new Vector3(0, fromYaw, 0);
        var start = obj.Transform.Rotation;
        var end = EulerMath.FromEuler(0, toYaw, 0);
        obj.Transform.RotateTo(new Vector3(0, toYaw, 0), 1f).SetEase(Ease.Linear);
        Run(scene, 2);
        var mid = obj.Transform.Rotation;
        // Halfway through, the object must be half the short angle from both ends. From 350 to 10
        // that is 10 degrees; the long way round would put it 170 from the start.
        Assert.Equal(shortAngle / 2, Between(start, mid), 1);
        Assert.Equal(shortAngle / 2, Between(mid, end), 1);
        Run(scene, 2);
        Assert.Equal(0, Between(end, obj.Transform.Rotation), 1);
    }

    [Fact]
    public void Kill_leaves_the_value_and_calls_nothing_complete_jumps_to_the_end_once()
    {
        var scene = NewScene();
        float a = 0;
        float b = 0;
        int aDone = 0;
        int bDone = 0;
        var tweens = TweenSystem.Of(scene);
        var ta = tweens.To(() => a, v => a = v, 8f, 1f).SetEase(Ease.Linear).OnComplete(() => aDone++);
        var tb = tweens.To(() => b, v => b = v, 8f, 1f).SetEase(Ease.Linear).OnComplete(() => bDone++);
        Run(scene, 1);
        ta.Kill();
        tb.Complete();
        tb.Complete();
        Run(scene, 4);
        // After one frame a is a quarter of the way, 8 × 0.25 = 2, and the kill freezes it there
        // without running its handler.
        Assert.Equal((2f, 0), (a, aDone));
        // The second Complete does nothing, so the handler count stays at 1.
        Assert.Equal((8f, 1), (b, bDone));
        Assert.True(ta.IsKilled && !ta.IsComplete);
        Assert.True(tb.IsComplete && !tb.IsKilled);
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void Tweens_stop_with_their_linked_object_and_with_their_owner()
    {
        var scene = NewScene();
        var target = scene.CreateObject("target");
        var ownerObj = scene.CreateObject("owner");
        var owner = ownerObj.AddComponent<Probe>();
        var linked = target.Transform.LocalMoveTo(Vector3.One, 1f);
        float x = 0;
        // This tween changes a local variable, so no scene object is tied to it until SetOwner
        // names one. The transform tween above needs no such call.
        var owned = TweenSystem.Of(scene).To(() => x, v => x = v, 1f, 1f).SetOwner(owner);
        Run(scene, 1);
        scene.Destroy(target);
        scene.Destroy(owner);
        Run(scene, 2);
        Assert.True(linked.IsKilled);
        Assert.True(owned.IsKilled);
        Assert.Equal(0, TweenSystem.Of(scene).Count);
    }

    [Fact]
    public void A_sequence_plays_its_parts_in_turn_and_carries_left_over_time()
    {
        var scene = NewScene();
        var ui = scene.CreateObject("ui", isInterface: true);
        var rect = ui.RectTransform!;
        var tweens = TweenSystem.Of(scene);
        var log = new List<string>();
        var seq = tweens.Sequence();
        // The first part lasts 0.875 s, which is not a whole number of frames. It ends inside the
        // fourth frame and leaves 0.125 s, which must go to the second part.
        seq.Append(rect.AnchorPosYTo(10f, 0.875f).SetEase(Ease.OutSine).OnComplete(() => log.Add("up " + rect.AnchoredPosition.Y)))
            .Append(rect.AnchorPosYTo(0f, 1f).SetEase(Ease.OutSine))
            .AppendCallback(() => log.Add("callback"))
            .OnComplete(() => log.Add("done at " + scene.Time.Time));
        Assert.Equal(1, tweens.Count); // the parts play inside the sequence, not on their own
        Run(scene, 6); // the way up ends at 0.875 s; the way back is 0.625 s in, not 0.5
        Assert.Equal(["up 10"], log);
        // Six frames are 1.5 s, so the second part has run 1.5 - 0.875 = 0.625 s on its way down
        // from 10.
        Assert.Equal(10f * (1 - MathF.Sin(0.625f * MathF.PI / 2)), rect.AnchoredPosition.Y, 4);
        Run(scene, 1);
        Assert.Single(log);
        Run(scene, 1); // 1.875 s is inside this frame
        Assert.Equal(0f, rect.AnchoredPosition.Y);
        // The callback takes no time, so it and the sequence's handler run in the frame that ends
        // the second part. Handlers read the time of the frame, 2, not the exact end at 1.875.
        Assert.Equal(["up 10", "callback", "done at 2"], log);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Complete_on_a_sequence_finishes_every_part_in_order()
    {
        var scene = NewScene();
        var tweens = TweenSystem.Of(scene);
        var img = scene.CreateObject("img", isInterface: true).AddComponent<Image>();
        var log = new List<string>();
        var seq = tweens.Sequence()
            .Append(img.FadeTo(0f, 1f).OnComplete(() => log.Add("out " + img.Color.A)))
            .Append(img.FadeTo(1f, 1f).OnComplete(() => log.Add("in " + img.Color.A)));
        Run(scene, 1);
        seq.Complete();
        // The second part has not started when Complete is called, yet both handlers run, and each
        // sees the alpha its own part ended on.
        Assert.Equal(["out 0", "in 1"], log);
        Assert.Equal(new KnightLane.Engine.Rendering.Color(1, 1, 1, 1), img.Color);
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        var scene = NewScene();
        var obj = scene.CreateObject("o");
        var probe = obj.AddComponent<Probe>();
        var steps = new List<float>();
        IEnumerator Body()
        {
            // Yielding the tween itself suspends the routine until the tween is over.
            yield return obj.Transform.ScaleTo(2f, 1f);
            steps.Add(scene.Time.Time);
        }
        probe.StartRoutine(Body());
        Run(scene, 6);
        // The routine resumes in the frame that completes the tween, at 1 s, and not one frame
        // later.
        Assert.Equal([1f], steps);
    }

    [Fact]
    public void Interface_tweens_change_only_their_channel()
    {
        var scene = NewScene();
        var obj = scene.CreateObject("ui", isInterface: true);
        var text = obj.AddComponent<Text>();
        // Three different colour values make it visible if the fade touches anything besides
        // alpha.
        text.color = new KnightLane.Engine.Rendering.Color(0.2f, 0.4f, 0.6f, 1f);
        var slider = obj.AddComponent<Slider>();
        var material = new KnightLane.Engine.Rendering.Material { MainTextureOffset = new Vector2(0, 0.5f) };
        text.FadeTo(0f, 1f);
        slider.ValueTo(5f, 1f); // held to the slider's range of 0 to 1
        material.OffsetXTo(0.75f, 1f, obj);
        material.FadeTo(0.5f, 1f, obj);
        Run(scene, 4);
        Assert.Equal(new KnightLane.Engine.Rendering.Color(0.2f, 0.4f, 0.6f, 0f), text.color);
        Assert.Equal(1f, slider.Value);
        // Only x has moved. The 0.5 in y was set beforehand and must survive, even with a fade
        // running on the same material.
        Assert.Equal(new Vector2(0.75f, 0.5f), material.MainTextureOffset);
        Assert.Equal(new KnightLane.Engine.Rendering.Color(1, 1, 1, 0.5f), material.Color);
    }

    [Fact]
    public void Typing_shows_characters_in_turn_and_keeps_tags_whole()
    {
        var scene = NewScene();
        var text = scene.CreateObject("t", isInterface: true).AddComponent<Text>();
        var seen = new List<string>();
        text.TypeText("<color=#ff0000>AB</color><b>CD</b>", 1f).SetEase(Ease.Linear);
        for (int i = 0; i < 4; i++)
        {
            scene.Tick(Step);
            seen.Add(text.text);
        }
        // Four visible characters over one second make one per frame. The tags are in the text
        // from the first frame, even around nothing, so the markup stays balanced and no half tag
        // is shown.
        Assert.Equal(["<color=#ff0000>A</color><b></b>", "<color=#ff0000>AB</color><b></b>", "<color=#ff0000>AB</color><b>C</b>", "<color=#ff0000>AB</color><b>CD</b>"], seen);
    }

    [Fact]
    public void A_failing_handler_or_accessor_is_logged_and_the_other_tweens_go_on()
    {
        var scene = NewScene();
        var tweens = TweenSystem.Of(scene);
        var errors = new List<string>();
        // The sink gathers logged messages for the checks below, and the using declaration removes
        // it when the test ends.
        using var sink = Logging.Log.AddSink((level, message) => errors.Add(message));
        float ok = 0;
        tweens.To(() => 0f, _ => throw new InvalidOperationException("broken setter"), 1f, 1f);
        // This one ends in the first frame, so its handler throws while the good tween still has
        // three frames to go.
        tweens.To(() => 0f, _ => { }, 1f, 0.25f).OnComplete(() => throw new InvalidOperationException("broken handler"));
        var good = tweens.To(() => ok, v => ok = v, 1f, 1f);
        Run(scene, 4);
        Assert.True(good.IsComplete);
        Assert.Equal(1f, ok);
        Assert.Contains(errors, e => e.Contains("broken setter"));
        Assert.Contains(errors, e => e.Contains("broken handler"));
        // The failing tweens must be gone as well, not only the good one.
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void Typing_a_script_byte_string_goes_by_characters_not_bytes()
    {
        var scene = NewScene();
        var text = scene.CreateObject("t", isInterface: true).AddComponent<Text>();
        string fromScript = System.Text.Encoding.Latin1.GetString(System.Text.Encoding.UTF8.GetBytes("你好")); // one char per byte, as scripts pass it
        text.TypeText(fromScript, 1f).SetEase(Ease.Linear);
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            scene.Tick(Step);
            // The component holds one char per byte, so the text is turned back into readable
            // characters before it is compared.
            seen.Add(KnightLane.Engine.Scripting.LuaBytes.ForDisplay(text.text));
        }
        // Two characters over one second take half a second each, so the first appears in frame 2
        // and the second in frame 4. Going by the six bytes would cut a character apart.
        Assert.Equal(["", "你", "你", "你好"], seen);
    }
}
