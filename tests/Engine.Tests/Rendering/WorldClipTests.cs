using System.Numerics;
using KnightLane.Engine.Rendering;
using Frame = KnightLane.Engine.Scene;

namespace KnightLane.Engine.Tests.Rendering;

public sealed class WorldClipTests
{
    [Theory]
    [InlineData(Layers.Projectile, 20, 2, 6, true)] // over the board
    [InlineData(Layers.Projectile, 20, -0.5f, 6, false)] // under its ground
    [InlineData(Layers.Projectile, -3, 1, 6, false)] // beside it
    [InlineData(Layers.Projectile, 20, 1, 12.5f, false)] // past the far edge
    [InlineData(Layers.Default, -3, -1, 6, true)] // scenery outside the box stays
    [InlineData(Layers.Ground, 20, -0.3f, 6, true)]
    public void Only_projectiles_outside_the_clip_box_are_hidden(int layer, float x, float y, float z, bool shown)
    {
        var camera = new Frame(new Threading.MainThreadQueue()).CreateObject("Main Camera").AddComponent<Camera>();
        var at = new Vector3(x, y, z);
        Assert.True(camera.Shows(layer, at)); // no box: everything is drawn

        camera.SetWorldClip(new Vector3(40, 100, 12), new Vector3(0, 0, 0)); // the corners in either order
        Assert.Equal(shown, camera.Shows(layer, at));

        camera.ClearWorldClip();
        Assert.True(camera.Shows(layer, at));
    }
}
