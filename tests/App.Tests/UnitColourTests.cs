using KnightLane.Engine;
using KnightLane.Engine.Rendering;

namespace KnightLane.App.Tests;

/// <summary>The demo's units keep their side's colours once their material sets are built and shared.</summary>
public sealed class UnitColourTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("kl-colours").FullName;
    private Scene? scene;

    public void Dispose()
    {
        if (scene is not null)
        {
            GameBootstrap.Release(scene);
        }

        Directory.Delete(data, true);
    }

    [Theory]
    [InlineData("entity1_Knight1", "Knight")]
    [InlineData("entity1_Enemy1", "Enemy")]
    [InlineData("entity1_Enemy3", "Enemy")] // the same type as Knight1: only the side tells their sets apart
    public void Each_demo_unit_is_drawn_in_its_sides_colour(string unit, string sideMaterial)
    {
        scene = GameBootstrap.CreateScene(Path.Combine(AppContext.BaseDirectory, "Content"), data);
        GameBootstrap.LoadScene(scene, "demo");
        for (int i = 0; i < 3; i++)
        {
            scene.Tick(1f / 30f);
        }

        Color expected = scene.Services.Content!.Load<Material>("warresource/materials/" + sideMaterial)!.Color;
        Renderer body = scene.Find(unit)!.Transform.Find("character")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(expected, body.SharedMaterial!.Color);
    }
}
