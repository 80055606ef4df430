/*
 * Tests how a ButtonSprite answers the pointer: its look while pressed, its look after release,
 * and the click passed to the parent object's script. PointerScene sets up the scene, and its
 * Press and Release move the pointer input along. Colour and sprite are read from the renderer,
 * clicks from the string that the script collects, and failures from the script log. Other tests
 * cover what may stand in the way: a missed collider, an interface element on top, or a parent
 * without a script.
 */
using System.Numerics;
using KnightLane.Engine.Input;
using KnightLane.Engine.Physics;
using KnightLane.Engine.Rendering;

namespace KnightLane.Game.Tests.Platform;

public sealed class ButtonSpriteTests
{
    /// <summary>
    /// DEFAULT shows a press by turning gray and keeps its sprite, while NORMAL stays white and
    /// swaps the sprite. Both return to white and idle on release.
    /// </summary>
    [Theory]
    [InlineData(ButtonSpriteType.DEFAULT, "gray", "idle", "white", "idle")]
    [InlineData(ButtonSpriteType.NORMAL, "white", "clicked", "white", "idle")]
    public void Press_and_release_show_the_state_and_the_release_clicks_the_parent_script(
        ButtonSpriteType type, string pressedColor, string pressedSprite, string releasedColor, string releasedSprite)
    {
        using var s = new PointerScene(type);
        Assert.Same(PointerScene.Idle, s.Button.defauleSprite);
        Assert.Same(s.Renderer, s.Button.render);

        s.Press(s.Centre);
        Assert.Equal(ColorNamed(pressedColor), s.Renderer.color);
        Assert.Equal(pressedSprite, s.Renderer.sprite!.Name);
        Assert.Equal("", s.Clicks); // the click comes with the release

        s.Release(s.Centre);
        Assert.Equal(ColorNamed(releasedColor), s.Renderer.color);
        Assert.Equal(releasedSprite, s.Renderer.sprite!.Name);
        Assert.Equal("Button;", s.Clicks);
        Assert.Contains(s.Script.Lines, l => l.Text == "btn clicked!!!");
        Assert.Empty(s.Script.Errors);
    }

    [Fact]
    public void A_release_away_from_the_button_still_ends_the_press_and_clicks()
    {
        using var s = new PointerScene(ButtonSpriteType.DEFAULT);
        s.Press(s.Centre);
        // The button that took the press also gets the release, wherever the pointer is by then;
        // otherwise it would stay gray.
        s.Release(Vector2.Zero);
        Assert.Equal(Color.White, s.Renderer.color);
        Assert.Equal("Button;", s.Clicks);
    }

    [Fact]
    public void A_press_that_misses_every_collider_reaches_no_button()
    {
        using var s = new PointerScene(ButtonSpriteType.DEFAULT);
        s.Press(Vector2.Zero);
        Assert.Equal(Color.White, s.Renderer.color);
        // Releasing over the button is not enough for a click, because no press reached it before.
        s.Release(s.Centre);
        Assert.Equal("", s.Clicks);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_interface_element_over_the_button_takes_the_press_unless_it_ignores_hits(bool ignoresHits, bool reachesButton)
    {
        using var s = new PointerScene(ButtonSpriteType.DEFAULT);
        var overlay = s.AddOverlay();
        if (ignoresHits)
        {
            // With this component the overlay no longer takes hits, so the press goes through to
            // the button behind it.
            overlay.SceneObject.AddComponent<IgnoreRaycast>();
        }
        s.Press(s.Centre);
        Assert.Equal(reachesButton ? Color.Gray : Color.White, s.Renderer.color);
        s.Release(s.Centre);
        Assert.Equal(reachesButton ? "Button;" : "", s.Clicks);
    }

    [Fact]
    public void A_parent_without_a_script_is_reported_by_name_and_the_button_is_restored()
    {
        using var s = new PointerScene(ButtonSpriteType.DEFAULT, withParentScript: false);
        s.Press(s.Centre);
        s.Release(s.Centre);
        // The missing script is logged and does not throw, and the button must not stay in its
        // pressed look because of it.
        Assert.Equal(Color.White, s.Renderer.color);
        string error = Assert.Single(s.Script.Errors);
        Assert.Contains("'Button'", error, StringComparison.Ordinal);
        Assert.Contains("'panel' has no script component", error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_world_pointer_routing_is_added_once_however_many_buttons_ask()
    {
        using var s = new PointerScene(ButtonSpriteType.DEFAULT);
        // The system is already there before the explicit calls below, so both of them must find
        // it and add nothing. A second routing would deliver the click twice and give
        // "Button;Button;".
        var system = s.Scene.GetSystem<WorldPointerSystem>();
        Assert.NotNull(system);
        WorldPointerSystem.EnsureIn(s.Scene);
        WorldPointerSystem.EnsureIn(s.Scene);
        s.Scene.Tick(0.02f);
        Assert.Same(system, s.Scene.GetSystem<WorldPointerSystem>());
        s.Press(s.Centre);
        s.Release(s.Centre);
        Assert.Equal("Button;", s.Clicks); // one routing, one click
    }

    /// <summary>
    /// Attribute arguments must be compile-time constants, which a Color is not, so the theory
    /// passes names. A name other than "gray" gives white.
    /// </summary>
    private static Color ColorNamed(string name) => name == "gray" ? Color.Gray : Color.White;
}
