/*
 * Checks that RenderSystem's PosingOrWearing count takes in both component kinds, a disabled one
 * included, and falls to zero once their objects are destroyed. Each change is followed by a tick
 * before the count is read.
 */
using KnightLane.Engine.Rendering;
using Frame = KnightLane.Engine.Scene;

namespace KnightLane.Engine.Tests.Rendering;

public sealed class RenderSystemTests
{
    [Fact]
    public void Animation_controllers_and_destructible_models_are_counted_while_they_exist_enabled_or_not()
    {
        var scene = new Frame(new Threading.MainThreadQueue());
        var set = scene.GetOrAddSystem<RenderSystem>();
        var posed = scene.CreateObject("posed");
        posed.AddComponent<AnimationController>();
        var worn = scene.CreateObject("worn");
        worn.AddComponent<DestructibleModel>().Enabled = false;
        scene.Tick(0.1f);
        Assert.Equal(2, set.PosingOrWearing);

        scene.Destroy(posed);
        scene.Destroy(worn);
        scene.Tick(0.1f);

        Assert.Equal(0, set.PosingOrWearing);
    }
}
