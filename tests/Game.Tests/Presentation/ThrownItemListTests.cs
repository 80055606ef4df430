/*
 * Checks the list of thrown items that ToolManager keeps and moves. One test throws three rocks
 * with JumpOnce, advances the scene and destroys a rock midway, comparing positions and list
 * entries before and after. The other calls JumpOnce on a manager that was never put in a scene,
 * because the argument check needs no frames.
 */
using System.Numerics;
using KnightLane.Engine;

namespace KnightLane.Game.Tests.Presentation;

public sealed class ThrownItemListTests
{
    [Fact]
    public void Items_move_each_physics_step_and_one_whose_object_is_destroyed_leaves_without_stopping_the_others()
    {
        var scene = new Scene(new KnightLane.Engine.Threading.MainThreadQueue());
        var holder = new SceneObject("ToolManager");
        var tools = holder.AddComponent<ToolManager>();
        scene.Attach(holder);
        var target = scene.CreateObject("enemy");
        target.Transform.Position = new Vector3(10, 0, 0);
        // The rocks start at x = 0 and the target stands at x = 10, so a positive X later on means
        // movement towards the target.
        var rocks = Enumerable.Range(0, 3).Select(i =>
        {
            var rock = scene.CreateObject("rock" + i);
            rock.Transform.Position = new Vector3(0, 0, i);
            tools.JumpOnce(rock, target, null, target, 10f, 5f);
            return rock;
        }).ToArray();
        Assert.Equal(3, tools.ThrowItemList.Count);
        Assert.Equal(10f, tools.ThrowItemList[0].speed);
        Assert.Equal(5f, tools.ThrowItemList[0].hurt);

        scene.Tick(0.02f);
        scene.Tick(0.02f);
        Assert.All(rocks, r => Assert.True(r.Transform.Position.X > 0, $"{r.Name} has not moved"));

        // The middle rock is chosen so that the list keeps a survivor on either side of the
        // removed entry; a step that stopped or skipped at the gap would leave one of them
        // standing still.
        scene.Destroy(rocks[1]);
        scene.Tick(0.02f); // destroyed at the end of this frame
        Vector3 firstBefore = rocks[0].Transform.Position, lastBefore = rocks[2].Transform.Position;
        scene.Tick(0.02f);
        Assert.Equal(2, tools.ThrowItemList.Count);
        Assert.DoesNotContain(tools.ThrowItemList, item => item.source == rocks[1]);
        Assert.NotEqual(firstBefore, rocks[0].Transform.Position);
        Assert.NotEqual(lastBefore, rocks[2].Transform.Position);
    }

    [Fact]
    public void JumpOnce_without_a_target_is_an_error_and_adds_nothing()
    {
        var tools = new ToolManager();
        var rock = new SceneObject("rock");
        Assert.Throws<ArgumentNullException>(() => tools.JumpOnce(rock, null!, null, null, 10f, 1f));
        Assert.Empty(tools.ThrowItemList);
    }
}
