/*
 * Exercises four small components on a scene that xUnit makes afresh for each test: hit-test
 * pass-through, hiding on first start, material use and camera registration. Starting a component
 * takes a scene tick, so the startup tests assert before and after ticking, while the others read
 * their result straight after the components are added.
 */
using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.Threading;
using KnightLane.Engine.UI;

namespace KnightLane.Game.Tests.Platform;

public sealed class SmallComponentTests
{
    private readonly Scene scene = new(new MainThreadQueue());

    [Theory]
    [InlineData(false, "Top")]
    [InlineData(true, "Below")]
    public void IgnoreRaycast_lets_hits_pass_through_to_the_element_below(bool topIgnoresHits, string hit)
    {
        var canvas = scene.CreateObject("Canvas", isInterface: true);
        canvas.AddComponent<Canvas>();
        // Both elements have the same size and parent, so sibling order decides: "Top" is made
        // last and wins the hit until it is told to ignore hits.
        foreach (var name in new[] { "Below", "Top" })
        {
            var element = scene.CreateObject(name, canvas.Transform, isInterface: true);
            element.RectTransform!.SizeDelta = new Vector2(200, 200);
            element.AddComponent<CustomImage>();
        }
        if (topIgnoresHits)
        {
            scene.Find("Canvas/Top")!.AddComponent<IgnoreRaycast>();
        }
        Assert.Equal(hit, InterfaceSystem.HitTest(scene, scene.ScreenSize / 2)?.Name);
    }

    [Fact]
    public void DisableOnStartup_deactivates_its_object_on_its_first_start_only()
    {
        var panel = scene.CreateObject("panel");
        var child = scene.CreateObject("child", panel.Transform);
        child.AddComponent<DisableOnStartup>();
        Assert.True(child.ActiveSelf); // not before it starts
        scene.Tick(0.02f);
        Assert.False(child.ActiveSelf);
        Assert.True(panel.ActiveSelf);
        child.SetActive(true);
        // A second tick gives the component a chance to act again; the child staying active shows
        // that it acts on its first start alone.
        scene.Tick(0.02f);
        Assert.True(child.ActiveSelf); // shown again by the game, it stays shown
    }

    [Fact]
    public void DisableOnStartup_under_an_inactive_parent_acts_when_the_object_is_first_shown()
    {
        var panel = scene.CreateObject("panel");
        // The parent is switched off before the component exists, so the first tick cannot start
        // it and the child's own flag stays true.
        panel.SetActive(false);
        var child = scene.CreateObject("child", panel.Transform);
        child.AddComponent<DisableOnStartup>();
        scene.Tick(0.02f);
        Assert.True(child.ActiveSelf);
        panel.SetActive(true);
        scene.Tick(0.02f);
        // The panel is active by now, so a false value here must come from the child's own flag.
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void CustomImage_draws_with_the_base_material_itself()
    {
        var material = new Material();
        var image = scene.CreateObject("img", isInterface: true).AddComponent<CustomImage>();
        // Compares references, so an equal copy of the material would fail.
        Assert.Same(material, image.GetModifiedMaterial(material));
    }

    [Fact]
    public void UICamera_records_itself_when_created()
    {
        var obj = scene.CreateObject("UICamera");
        var camera = obj.AddComponent<Camera>();
        var marker = obj.AddComponent<UICamera>();
        // No tick runs before this, so the instance must be recorded while the component is being
        // added.
        Assert.Same(marker, UICamera.Instance);
        Assert.Same(camera, marker.Camera);
    }
}
