/*
 * Checks the mouse axes as a component sees them during a tick, by recording them from a probe's
 * update.
 */
using System.Numerics;
using Frame = KnightLane.Engine.Scene;

namespace KnightLane.Engine.Tests.Input;

public sealed class InputStateTests
{
    [Fact]
    public void Pointer_moves_and_the_wheel_feed_the_mouse_axes_for_one_frame()
    {
        var scene = new Frame(new Threading.MainThreadQueue());
        var input = scene.Input;
        // Without this rule the first position would count as a move of 100 from the origin, and
        // the first recorded frame would not be zero.
        input.MousePosition = new Vector2(100, 100); // the first position only places the pointer
        var seen = new List<(float X, float Y, float Wheel)>();
        var probe = new Scene.Probe { OnUpdate = _ => seen.Add((input.GetAxis("Mouse X"), input.GetAxis("Mouse Y"), input.GetAxis("Mouse ScrollWheel"))) };
        scene.CreateObject("p").AddComponent(probe);
        scene.Tick(0.1f);
        input.MousePosition = new Vector2(110, 95);
        input.MousePosition = new Vector2(130, 90); // two moves in one frame add up
        input.ScrollDelta = -2;
        scene.Tick(0.1f);
        scene.Tick(0.1f); // nothing moved since
        // Axes are a tenth of the movement: x goes from 100 to 130, so 30 gives 3; y falls from
        // 100 to 90, giving -1; the wheel's -2 gives -0.2.
        Assert.Equal([(0f, 0f, 0f), (3f, -1f, -0.2f), (0f, 0f, 0f)], seen);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
    }
}
