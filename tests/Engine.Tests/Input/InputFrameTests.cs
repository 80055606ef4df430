/*
 * Checks that one step of input survives being written as a line of text and read back. Capture
 * takes the state of a scene's input, Format and InputFrame.Parse carry it through the text, and
 * Restore applies it to the input of another scene. Lines that do not have the expected shape must
 * end in a FormatException.
 */
using System.Numerics;
using KnightLane.Engine.Input;
using Frame = KnightLane.Engine.Scene;

namespace KnightLane.Engine.Tests.Input;

public sealed class InputFrameTests
{
    [Fact]
    public void A_captured_step_written_and_read_back_restores_the_same_input_edges_included()
    {
        var scene = new Frame(new Threading.MainThreadQueue());
        var input = scene.Input;
        input.MousePosition = new Vector2(10, 20);
        // Positions are compared exactly after the round trip, so the text must keep the full
        // float; 20.333333 would show any shortening.
        input.MousePosition = new Vector2(10.125f, 20.333333f);
        input.ScrollDelta = -1.5f;
        input.SetMouseButton(0, true);
        input.SetMouseButton(0, false); // a click inside one frame: pressed and released
        input.SetMouseButton(1, true);
        input.SetKey(Key.F3, true);
        input.SetKey(Key.F3, false);
        input.SetKey(Key.W, true);
        var captured = input.Capture(new Vector2(960, 540), focused: false);

        var read = InputFrame.Parse(captured.Format());
        // This input has received no events, so what it reports later comes from the restored line
        // alone.
        var other = new Frame(new Threading.MainThreadQueue()).Input;
        other.Restore(read);

        Assert.True(read.SameAs(captured));
        Assert.Equal(input.MousePosition, other.MousePosition);
        Assert.Equal(input.MouseDelta, other.MouseDelta);
        Assert.Equal(-1.5f, other.ScrollDelta);
        // Both edges are set while the button is no longer held, which the held state alone could
        // not tell.
        Assert.Equal((true, false, true), (other.GetMouseButtonDown(0), other.GetMouseButton(0), other.GetMouseButtonUp(0)));
        Assert.True(other.GetMouseButton(1));
        Assert.Equal((true, false), (other.GetKeyDown(Key.F3), other.GetKey(Key.F3)));
        Assert.Equal((true, true), (other.GetKeyDown(Key.W), other.GetKey(Key.W)));
        Assert.Equal(new Vector2(960, 540), read.ScreenSize);
        Assert.False(other.Focused);
    }

    /// <summary>
    /// In order: nothing at all, no value after "down", a word where a number belongs, an unknown
    /// key name, and a key given as a number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("mouse 1 2 delta 0 0 scroll 0 buttons 0 0 0 screen 1280 720 focus 1 held - down")]
    [InlineData("mouse x 2 delta 0 0 scroll 0 buttons 0 0 0 screen 1280 720 focus 1 held - down -")]
    [InlineData("mouse 1 2 delta 0 0 scroll 0 buttons 0 0 0 screen 1280 720 focus 1 held Banana down -")]
    [InlineData("mouse 1 2 delta 0 0 scroll 0 buttons 0 0 0 screen 1280 720 focus 1 held 99 down -")]
    public void A_line_that_is_not_a_step_is_refused(string line)
    {
        Assert.Throws<FormatException>(() => InputFrame.Parse(line));
    }
}
