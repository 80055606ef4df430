/*
 * Follows an animation event from its clip to a Lua function. The script's Play joins its two
 * arguments and stores them in a table, so the test can check their order as well as the number of
 * calls.
 */
using Base;
using KnightLane.Engine.Rendering;

namespace KnightLane.Game.Tests.Script;

public sealed class AnimationEventTests
{
    [Fact]
    public void An_event_of_the_animation_controller_reaches_the_scripts_Play_with_its_two_strings()
    {
        using var s = new ScriptScene();
        AnimaBehaviour anima = s.Add<AnimaBehaviour>("model", "got = {} function Play(a, b) got[#got + 1] = a .. '/' .. b end");
        AnimationController controller = anima.SceneObject.AddComponent<AnimationController>();
        controller.clips.Add(new AnimationClipInfo { name = "Attack", length = 0.5f, events = [new AnimationEventInfo { time = 0.2f, value1 = "hit", value2 = "left" }] });
        s.Frames(1);

        controller.Play("Attack");
        // Five frames of 0.1 s cover the whole 0.5 s clip, past the event at 0.2 s; a length of 1
        // shows it fired once.
        s.Frames(5, 0.1f);

        var got = anima.scriptEnv!.Get<KnightLane.Engine.Scripting.LuaTable>("got")!;
        Assert.Equal(1L, got.Length);
        Assert.Equal("hit/left", got[1L]);
    }
}
