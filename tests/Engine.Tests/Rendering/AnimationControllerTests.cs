/*
 * Runs an AnimationController inside a real scene and checks which events it raises, when, and
 * what pose it reports. Character builds the scene with three clips, and the Listener sits on the
 * controller's own object, so events reach it as a component beside the controller. Time moves
 * through Run, which ticks the scene in steps of 0.1 s. The expected counts therefore follow from
 * clip lengths and event times measured in those steps.
 */
using KnightLane.Engine.Rendering;
using Frame = KnightLane.Engine.Scene;

namespace KnightLane.Engine.Tests.Rendering;

public sealed class AnimationControllerTests
{
    /// <summary>Notes the events of the controller on its object.</summary>
    private sealed class Listener : Component, IAnimationEventReceiver
    {
        public List<string> Heard { get; } = [];

        public void OnAnimationEvent(string value1, string value2) => Heard.Add(value1 + ":" + value2);
    }

    /// <summary>
    /// The clips are set before the controller joins the object, so they are in place when it
    /// wakes. Idle has no events, which leaves the listener's list empty until a test starts
    /// another action.
    /// </summary>
    private static (Frame scene, AnimationController controller, Listener listener) Character()
    {
        var scene = new Frame(new Threading.MainThreadQueue());
        var model = scene.CreateObject("character");
        var controller = new AnimationController
        {
            clips =
            [
                new AnimationClipInfo { name = "Idle", length = 1, loop = true },
                new AnimationClipInfo { name = "Run", length = 0.5f, loop = true, events = [new AnimationEventInfo { time = 0.25f, value1 = "step", value2 = "left" }] },
                new AnimationClipInfo
                {
                    name = "Attack",
                    length = 0.6f,
                    events = [new AnimationEventInfo { time = 0, value1 = "attack", value2 = "begin" }, new AnimationEventInfo { time = 0.3f, value1 = "attack", value2 = "hit" }],
                },
            ],
        };
        model.AddComponent(controller);
        var listener = model.AddComponent<Listener>();
        return (scene, controller, listener);
    }

    private static void Run(Frame scene, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            scene.Tick(0.1f);
        }
    }

    [Fact]
    public void An_attack_raises_its_events_in_time_then_returns_to_the_default_action()
    {
        var (scene, controller, listener) = Character();
        var raised = new List<string>();
        // A second way to hear events, beside the receiver component; the last assertion expects
        // the same two entries here.
        controller.AnimationEvent += (a, b) => raised.Add(a + ":" + b);
        Run(scene, 1);
        Assert.Equal("Idle", controller.CurrentAction);

        controller.Play("Attack");
        Assert.Equal(["attack:begin"], listener.Heard); // an event at time 0 comes with the start
        Run(scene, 2);
        Assert.Equal(["attack:begin"], listener.Heard);
        Run(scene, 1);
        Assert.Equal(["attack:begin", "attack:hit"], listener.Heard);
        Assert.Equal(AnimationPose.Attack, controller.Pose);
        // Seven ticks since Play make 0.7 s, past the attack's 0.6 s. Attack does not loop, so the
        // controller falls back to Idle.
        Run(scene, 4);
        Assert.Equal("Idle", controller.CurrentAction);
        Assert.Equal(["attack:begin", "attack:hit"], raised);
    }

    [Fact]
    public void A_looping_action_raises_its_event_every_round()
    {
        var (scene, controller, listener) = Character();
        controller.SetTrigger("Run");
        Assert.True(controller.GetTrigger("Run"));
        // The step event is due near 0.25, 0.75, 1.25 and 1.75 s, well away from the end of the
        // run, so small rounding in the summed ticks cannot change the count.
        Run(scene, 20); // 2 s: four rounds of 0.5 s
        Assert.Equal(4, listener.Heard.Count);
        Assert.All(listener.Heard, h => Assert.Equal("step:left", h));
        Assert.Equal(AnimationPose.Run, controller.Pose);
    }

    [Fact]
    public void A_removed_controller_raises_nothing_more()
    {
        var (scene, controller, listener) = Character();
        controller.Play("Run");
        // Destroys the component but not its object. Ten ticks are 1 s, enough for two step events
        // had the controller gone on.
        scene.Destroy(controller);
        Run(scene, 10);
        Assert.Empty(listener.Heard);
        Assert.Null(controller.SceneObject.GetComponent<AnimationController>());
    }

    [Theory]
    [InlineData("Idle", AnimationPose.Idle)]
    [InlineData("Run", AnimationPose.Run)]
    [InlineData("Attack2", AnimationPose.Attack)]
    [InlineData("Die", AnimationPose.Die)]
    [InlineData("Wave", AnimationPose.Other)]
    public void Actions_have_distinct_poses(string action, AnimationPose pose)
    {
        var (scene, controller, _) = Character();
        // Attack2, Die and Wave are not among the clips, yet a pose is still expected: it follows
        // from the action's name, and an unmatched name gives Other.
        controller.Play(action);
        Run(scene, 2);
        Assert.Equal(pose, controller.Pose);
        if (pose is not AnimationPose.Other)
        {
            Assert.NotEqual(System.Numerics.Matrix4x4.Identity, controller.GetPoseMatrix());
        }
    }
}
