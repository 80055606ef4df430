/*
 * Throws an item through Init and repeated Move calls in a bare scene and checks its arc, landing
 * point and pitch, then the degenerate throw at its own position. Init must come first, and each
 * Move stands for one fixed time step.
 */
using System.Numerics;
using KnightLane.Engine;

namespace KnightLane.Game.Tests.Units;

public sealed class ThrowItemTests
{
    [Theory]
    [InlineData(10f, 0f, 10f)]
    [InlineData(8f, 6f, 5f)]
    [InlineData(6f, -8f, 20f)]
    public void An_item_thrown_on_level_ground_comes_down_on_its_target_rising_and_nose_first(float tx, float tz, float speed)
    {
        var scene = new Scene();
        SceneObject source = scene.CreateObject("rock");
        SceneObject target = scene.CreateObject("enemy");
        source.Transform.Position = new Vector3(0, 1, 0);
        target.Transform.Position = new Vector3(tx, 1, tz);
        var item = new ThrowItem();
        item.Init(source, target, null, target, speed, 7f);

        Assert.Equal("enemy", item.enemyName);
        // Euler angles read from 0 to 360, so an upward pitch shows as a value above 180.
        Assert.True(source.Transform.EulerAngles.X > 180f, "launched nose up");
        // Measured before the first Move, which shifts the source. The targets are all 10 away, so
        // speed 5 gives 2 seconds.
        float flight = Vector3.Distance(source.Transform.Position, target.Transform.Position) / speed;
        int steps = (int)MathF.Round(flight / scene.Time.FixedDeltaTime);
        float peak = 0;
        for (int i = 0; i < steps; i++)
        {
            Assert.True(item.Move());
            peak = MathF.Max(peak, source.Transform.Position.Y);
        }

        Assert.True(peak > 1.02f, $"the arc rises (peak {peak})");
        Assert.True(Vector3.Distance(source.Transform.Position, target.Transform.Position) < 0.2f, $"lands at {source.Transform.Position}");
        float pitch = source.Transform.EulerAngles.X;
        Assert.InRange(pitch, 1f, 90f); // nose down at the end
    }

    [Fact]
    public void An_item_thrown_at_its_own_position_keeps_a_valid_rotation()
    {
        var scene = new Scene();
        SceneObject source = scene.CreateObject("rock");
        var item = new ThrowItem();
        // Source and target coincide, so distance and flight time are zero, and dividing by either
        // could yield NaN.
        item.Init(source, source, null, null, 10f, 1f);
        item.Move();
        Assert.False(float.IsNaN(source.Transform.Rotation.X) || float.IsNaN(source.Transform.Position.Y));
        Assert.Equal(0f, item.angleSpeed);
    }
}
