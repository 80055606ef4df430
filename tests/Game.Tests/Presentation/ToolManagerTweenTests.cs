/*
 * Runs ToolManager's tweens and object helpers in a headless scene and checks the values they
 * leave on transforms, images, text and sliders. The constructor attaches one shared ToolManager
 * and ticks once, so a test starts with the manager already in a running scene. A test then builds
 * its objects, starts a tween and moves time on with Seconds, reading values midway and at the
 * end. Two tests are about calls that need no time to pass: placing an interface object through
 * two cameras, and the errors for absent components.
 */
using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.UI;

namespace KnightLane.Game.Tests.Presentation;

public sealed class ToolManagerTweenTests
{
    /// <summary>
    /// A quarter second is exact in binary floating point, so frame times add up to 0.5, 1 or 2
    /// without drift and a tween ends on the expected frame.
    /// </summary>
    private const float Step = 0.25f;

    private readonly Scene scene = new(new KnightLane.Engine.Threading.MainThreadQueue());
    private readonly ToolManager tools = new();

    public ToolManagerTweenTests()
    {
        var holder = new SceneObject("ToolManager");
        holder.AddComponent(tools);
        scene.Attach(holder);
        scene.Tick(Step);
    }

    [Fact]
    public void Image_fade_in_out_reaches_zero_at_half_time_and_one_at_the_end()
    {
        var image = Element("Icon").AddComponent<Image>();
        // The duration covers both halves: with 2 s the alpha falls to 0 during the first second
        // and climbs to 1 during the second.
        tools.DOImageFadeInOut(image.Transform, 2f);
        Seconds(1f);
        Assert.Equal(0f, image.Color.A, 1e-4f);
        Seconds(1f);
        Assert.Equal(1f, image.Color.A, 1e-4f);
    }

    [Fact]
    public void Move_up_down_goes_to_the_end_value_and_comes_back_to_the_start()
    {
        var rect = Element("Arrow").RectTransform!;
        rect.AnchoredPosition = new Vector2(7, 20);
        // Here the 1 s is the time of one leg, so the whole trip takes 2 s. Halfway up, an
        // out-sine curve stands near 20 + 30 × 0.707 = 41.2; a linear or in-out curve would be at
        // 35 and miss the lower bound of 36.
        tools.MoveUpDownInOutSine(rect.SceneObject, 20f, 50f, 1f);
        Seconds(0.5f);
        float rising = rect.AnchoredPosition.Y;
        Seconds(0.5f);
        Assert.Equal(50f, rect.AnchoredPosition.Y, 1e-3f);
        Assert.InRange(rising, 20f + (30f * 0.5f) + 1f, 50f); // out-sine: past the half-way mark at half time
        Seconds(1f);
        Assert.Equal(new Vector2(7, 20), rect.AnchoredPosition);
        Seconds(1f);
        Assert.Equal(20f, rect.AnchoredPosition.Y); // plays once
    }

    [Fact]
    public void Transform_tweens_wait_for_their_delay_and_turn_the_short_way()
    {
        var obj = scene.CreateObject("Box");
        tools.DOScale(obj.Transform, 3f, 1f, 0.5f);
        // The yaw is set before DoRotate is called, so the turn runs from 350 to 10 degrees. The
        // short way is 20 degrees through zero; halfway along the long way the yaw would be near
        // 180 and fail the check below.
        obj.Transform.EulerAngles = new Vector3(0, 350, 0);
        tools.DoRotate(obj.Transform, new Vector3(0, 10, 0), 1f, 0f);
        Seconds(0.5f);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale); // still in its delay
        float yaw = obj.Transform.EulerAngles.Y;
        Assert.True(yaw > 350f || yaw < 10f, $"yaw {yaw} went the long way round");
        // At 1.5 s in total the scale tween has just finished, 0.5 s of delay plus 1 s of growth.
        Seconds(1f);
        Assert.Equal(new Vector3(3), obj.Transform.LocalScale);
        Assert.Equal(10f, obj.Transform.EulerAngles.Y, 0.01f);
    }

    [Fact]
    public void Local_fly_lands_on_the_target_switches_its_effect_on_and_destroys_the_flown_object()
    {
        var target = scene.CreateObject("Slot");
        target.Transform.LocalPosition = new Vector3(4, 5, 0);
        var effect = scene.CreateObject("effect", target.Transform);
        // The effect starts switched off, so finding it active later shows that the landing turned
        // it on.
        effect.SetActive(false);
        var coin = scene.CreateObject("Coin");
        tools.DoLocalFly(coin.Transform, target.Transform, 0.5f, 0f);
        target.Transform.LocalPosition = Vector3.Zero; // the destination was taken at the call
        Seconds(0.5f);
        Assert.Equal(new Vector3(4, 5, 0), coin.Transform.LocalPosition);
        Assert.True(effect.ActiveSelf);
        // One more frame is needed before the coin counts as destroyed; its landing position was
        // read before that.
        Seconds(Step);
        Assert.True(coin.IsDestroyed);
    }

    [Fact]
    public void Text_types_with_rich_tags_whole_and_material_offset_and_slider_reach_their_ends()
    {
        var text = Element("Label").AddComponent<Text>();
        tools.DOText(text.SceneObject, "<color=red>ab</color>cd", 1f);
        var image = Element("Bar").AddComponent<Image>();
        // The offset starts with a Y of 0.5 to show that DoToFloat changes X and leaves Y as it
        // was.
        image.material = new Material { MainTextureOffset = new Vector2(0, 0.5f) };
        tools.DoToFloat(image.Transform, 0.75f, 1f);
        var slider = Element("Slider").AddComponent<Slider>();
        tools.DoToSliderFloat(slider.Transform, 0.4f, 1f);
        Seconds(Step);
        Assert.StartsWith("<color=red>a", text.text, StringComparison.Ordinal); // the tag is never shown cut
        // Four characters over 1 s make about one visible after the first quarter second. The
        // range is loose, but it rules out both an empty text and the complete one.
        Assert.InRange(RichText.VisibleLength(text.text), 1, 3);
        Seconds(1f);
        Assert.Equal("<color=red>ab</color>cd", text.text);
        Assert.Equal(new Vector2(0.75f, 0.5f), image.material.MainTextureOffset);
        Assert.Equal(0.4f, slider.Value, 1e-5f);
    }

    [Fact]
    public void An_interface_object_is_placed_over_a_world_object_through_both_cameras()
    {
        var map = scene.CreateObject("MapCamera");
        map.AddComponent<Camera>();
        map.AddComponent<MapCamera>();
        var ui = scene.CreateObject("UICamera");
        // The interface camera stands at z = -10, so a point 10 in front of it lies at z = 0. The
        // unit is in the middle of the view, which gives (0, 0, 0), and the offset arguments then
        // make (1, 2, 0).
        ui.Transform.Position = new Vector3(0, 0, -10);
        var uiCamera = ui.AddComponent<Camera>();
        uiCamera.orthographic = true;
        ui.AddComponent<UICamera>();
        var unit = scene.CreateObject("Unit");
        unit.Transform.Position = new Vector3(0, 0, 10); // the middle of the map camera's view, 10 in front
        var bar = scene.CreateObject("LifeBar");

        tools.SetPositionForEntity(bar, unit, 1, 2, 0);

        Assert.Equal(new Vector3(1, 2, 0), bar.Transform.Position); // 10 in front of the interface camera, offset
        Assert.Throws<InvalidOperationException>(() => tools.SetPositionForEntity(null!, unit, 0, 0, 0));
    }

    [Theory]
    [InlineData("DOImageFade")]
    [InlineData("DOTextFade")]
    [InlineData("DOMatFade")]
    [InlineData("DOAnchorPos")]
    [InlineData("DoToSliderFloat")]
    [InlineData("SetOrderInLayer")]
    [InlineData("DestoryComponent")]
    public void A_missing_component_is_an_error_for_the_caller(string operation)
    {
        var plain = scene.CreateObject("Plain");
        // The plain object has none of the components these operations work on. The default arm
        // runs DestoryComponent, so a row added for another operation needs an arm of its own. The
        // message must name the object, so that the caller can find it.
        Action call = operation switch
        {
            "DOImageFade" => () => tools.DOImageFade(plain.Transform, 0, 1, 0),
            "DOTextFade" => () => tools.DOTextFade(plain.Transform, 0, 1, 0),
            "DOMatFade" => () => tools.DOMatFade(plain, 0, 1, 0),
            "DOAnchorPos" => () => tools.DOAnchorPos(plain, Vector2.One, 1, 0),
            "DoToSliderFloat" => () => tools.DoToSliderFloat(plain.Transform, 1, 1),
            "SetOrderInLayer" => () => tools.SetOrderInLayer(plain, 3),
            _ => () => tools.DestoryComponent(plain, "Camera"),
        };
        var e = Assert.Throws<InvalidOperationException>(call);
        Assert.Contains("Plain", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The object is created as an interface object because tests rely on its RectTransform being
    /// present.
    /// </summary>
    private SceneObject Element(string name)
    {
        var obj = new SceneObject(name, isInterface: true);
        scene.Attach(obj);
        return obj;
    }

    private void Seconds(float seconds)
    {
        // The margin of 1e-4 keeps rounding from adding a frame: 0.5 gives two ticks, at t = 0 and
        // t = 0.25. A time that is no multiple of Step is rounded up, so 0.6 would run three.
        for (float t = 0; t < seconds - 1e-4f; t += Step)
        {
            scene.Tick(Step);
        }
    }
}
