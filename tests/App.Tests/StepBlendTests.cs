using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.Desktop;
using KnightLane.Engine.Rendering;

namespace KnightLane.App.Tests;

/// <summary>Drawing between steps: a renderer is drawn the frame's share of the way from before the last step to after it.</summary>
public sealed class StepBlendTests
{
    [Fact]
    public void A_renderer_is_drawn_between_its_places_before_and_after_the_last_step_and_a_new_one_where_it_is()
    {
        var scene = new Scene(new KnightLane.Engine.Threading.MainThreadQueue());
        var moving = scene.CreateObject("moving").AddComponent<MeshRenderer>();
        scene.Tick(1f / 30f);
        var blend = new StepBlend();

        blend.BeforeStep(scene);
        moving.Transform.Position = new Vector3(4, 0, 0); // the step moves it
        var born = scene.CreateObject("born").AddComponent<MeshRenderer>();
        born.Transform.Position = new Vector3(0, 0, 2);
        scene.Tick(1f / 30f);

        blend.Fraction = 0.25f;
        Assert.Equal(new Vector3(1, 0, 0), blend.World(moving, moving.Transform.LocalToWorld).Translation);
        Assert.Equal(new Vector3(0, 0, 2), blend.World(born, born.Transform.LocalToWorld).Translation);
        blend.Fraction = 1;
        Assert.Equal(new Vector3(4, 0, 0), blend.World(moving, moving.Transform.LocalToWorld).Translation);
    }
}
