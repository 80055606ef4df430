/*
 * Checks particle effects, breakable models and camera projection by ticking a scene and reading
 * state back, with no drawing involved. Effects and models move on with scene time, so their tests
 * choose tick lengths that land clearly before or after a limit. The render system's list of
 * effects shows whether an effect is still registered. The camera tests need no ticks, as they
 * only convert points between screen and world.
 */
using System.Numerics;
using KnightLane.Engine.Rendering;
using Frame = KnightLane.Engine.Scene;

namespace KnightLane.Engine.Tests.Rendering;

public sealed class EffectTests
{
    private static Frame NewScene() => new(new Threading.MainThreadQueue());

    [Fact]
    public void A_burst_plays_for_its_duration_and_its_sparks_fly_out()
    {
        var scene = NewScene();
        // With playOnEnable off, joining an active object does not start the burst, so Play marks
        // its beginning.
        var effect = new ParticleEffect { duration = 0.5f, playOnEnable = false };
        scene.CreateObject("spark").AddComponent(effect);
        Assert.False(effect.IsPlaying);
        effect.Play();
        scene.Tick(0.1f);
        Assert.True(effect.IsPlaying);
        float near = effect.SparkOffset(0).Length();
        scene.Tick(0.2f);
        Assert.True(effect.SparkOffset(0).Length() > near);
        Assert.NotEqual(effect.SparkOffset(0), effect.SparkOffset(1));
        // Brings the total to 0.6 s, past the 0.5 s duration. The effect stops playing but stays
        // registered, as the last assertion shows; the next test shows that deactivating its
        // object removes it.
        scene.Tick(0.3f);
        Assert.False(effect.IsPlaying);
        Assert.Single(scene.GetSystem<RenderSystem>()!.Effects);
    }

    [Fact]
    public void Deactivating_the_object_stops_an_effect_and_a_looping_one_keeps_playing()
    {
        var scene = NewScene();
        var obj = scene.CreateObject("fx");
        var effect = new ParticleEffect { duration = 0.2f, loop = true };
        obj.AddComponent(effect);
        // One second in total, five times the 0.2 s duration, so without looping the effect would
        // have ended.
        for (int i = 0; i < 10; i++)
        {
            scene.Tick(0.1f);
        }
        Assert.True(effect.IsPlaying);
        obj.SetActive(false);
        Assert.False(effect.IsPlaying);
        Assert.Empty(scene.GetSystem<RenderSystem>()!.Effects);
    }

    [Fact]
    public void A_destructible_model_crumbles_once_when_its_life_is_gone()
    {
        var scene = NewScene();
        var goal = scene.CreateObject("Goal1");
        goal.AddComponent<MeshRenderer>();
        // The statue is a child of the goal and has its own renderer and model, so both models
        // could claim the same renderer.
        var statue = scene.CreateObject("Knight_statue", goal.Transform);
        statue.AddComponent<MeshRenderer>();
        var model = new DestructibleModel { life = 50 };
        goal.AddComponent(model);
        var statueModel = statue.AddComponent<DestructibleModel>();
        int broken = 0;
        model.Broken += _ => broken++;

        // Negative and NaN damage must leave life alone; otherwise the first would heal and the
        // second would spoil later comparisons. Only the 20 counts: 50 - 20 = 30.
        model.ApplyDamage(-10);
        model.ApplyDamage(float.NaN);
        model.ApplyDamage(20);
        Assert.Equal((30f, 50f, false), (model.Life, model.MaxLife, model.IsBroken));

        // The first blow exceeds the remaining 30, so life stops at 0 and Broken is raised. The
        // second finds the model already broken and must not raise it again.
        model.ApplyDamage(1000);
        model.ApplyDamage(1000);
        statueModel.ApplyDamage(1000);
        Assert.Equal(1, broken);
        Assert.True(model.IsBroken);
        Assert.Equal(0, model.Life);
        Assert.Equal(2, model.BrokenRenderers.Count); // the statue's pieces belong to the first to break
        Assert.Empty(statueModel.BrokenRenderers);
        Assert.All(model.BrokenRenderers, r => Assert.False(r.Enabled));
        Assert.Equal(0, model.CrumbleProgress);
        scene.Tick(0.1f);
        scene.Tick(0.3f);
        scene.Tick(0.3f);
        scene.Tick(0.3f);
        // The ticks add up to 1.0 s, at which point crumbling is about half done. The range allows
        // for rounding in the sum.
        Assert.InRange(model.CrumbleProgress, 0.49f, 0.51f);
    }

    [Fact]
    public void An_orthographic_camera_turns_screen_points_into_world_points_and_back()
    {
        var scene = NewScene();
        scene.ScreenSize = new Vector2(1280, 720);
        var cam = scene.CreateObject("UICamera").AddComponent<Camera>();
        cam.orthographic = true;
        // The size is half the view's height. The width follows from the screen's shape: 7.2 *
        // 1280 / 720 = 12.8, which gives 100 pixels per unit.
        cam.orthographicSize = 3.6f; // 7.2 units high, 12.8 wide
        cam.Transform.Position = new Vector3(0, 0, -10);

        Assert.Equal(new Vector3(0, 0, 0), cam.ScreenToWorldPoint(new Vector3(640, 360, 10)));
        var corner = cam.ScreenToWorldPoint(new Vector3(1280, 720, 10));
        Assert.Equal(6.4f, corner.X, 3);
        Assert.Equal(3.6f, corner.Y, 3);
        // At 100 pixels per unit from the centre (640, 360), x is 640 + 320 = 960 and y is 360 -
        // 180 = 180. Z is the distance from the camera, from -10 to 0.
        var back = cam.WorldToScreenPoint(new Vector3(3.2f, -1.8f, 0));
        Assert.Equal(960f, back.X, 1);
        Assert.Equal(180f, back.Y, 1);
        Assert.Equal(10f, back.Z, 3);
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(100, 650)]
    [InlineData(1200, 30)]
    public void A_perspective_camera_screen_to_world_point_inverts_world_to_screen_point(float x, float y)
    {
        var scene = NewScene();
        var cam = scene.CreateObject("MapCamera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(5, 12, -8);
        cam.Transform.EulerAngles = new Vector3(50, 10, 0);
        // The third value is the depth in front of the camera. A perspective view needs it to pick
        // one point on the ray, and the way back must return the same 7.
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, 7));
        var screen = cam.WorldToScreenPoint(world);
        Assert.Equal(x, screen.X, 1);
        Assert.Equal(y, screen.Y, 1);
        Assert.Equal(7f, screen.Z, 3);
    }
}
