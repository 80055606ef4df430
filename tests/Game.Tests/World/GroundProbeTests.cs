/*
 * Places box and sphere colliders in a scene and checks what the downward ground probe and the ray
 * casts hit. Box makes an object in the scene field, sets its layer and position, and adds a
 * collider, so a test describes its world in a few lines. The probe and the Physics calls take no
 * scene argument, and Dispose clears the static Scene.Current so that a test's colliders do not
 * stay current for the next one.
 */
using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.Physics;
using KnightLane.Engine.Rendering;

namespace KnightLane.Game.Tests.World;

public sealed class GroundProbeTests : IDisposable
{
    private readonly Scene scene = new();

    public void Dispose() => Scene.Current = null;

    private BoxCollider Box(string name, Vector3 position, Vector3 size, string layer = "Default")
    {
        SceneObject obj = scene.CreateObject(name);
        obj.Layer = Layers.NameToLayer(layer);
        obj.Transform.Position = position;
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    [Fact]
    public void Ground_probe_hits_only_the_ground_layer()
    {
        Box("roof", new Vector3(2, 10, 3), new Vector3(4, 1, 4));
        Box("ground", new Vector3(2, -1, 3), new Vector3(10, 2, 10), "Ground");

        Vector3 p = SpatialUtils.GetGroundPosition2(2, 3);

        // The ground box is centred at y = -1 and 2 high, so its top is at 0. The roof at y = 10
        // lies on the way down but is on the Default layer.
        Assert.Equal(new Vector3(2, 0, 3), p);
        Assert.Contains(DebugLines.Current, l => l.From == new Vector3(2, 50, 3) && l.To == new Vector3(2, -50, 3) && l.Color == Color.Red);
    }

    [Fact]
    public void Ground_probe_without_ground_gives_height_zero()
    {
        // The box top is at -60 + 1 = -59, below the probe's end at -50, so even the point
        // straight above it falls back to height 0.
        Box("ground", new Vector3(2, -60, 3), new Vector3(10, 2, 10), "Ground");
        Assert.Equal(new Vector3(7, 0, 8), SpatialUtils.GetGroundPosition2(7, 8));
        Assert.Equal(new Vector3(2, 0, 3), SpatialUtils.GetGroundPosition2(2, 3));
    }

    [Fact]
    public void Ray_cast_reports_the_nearest_collider_on_the_mask()
    {
        BoxCollider near = Box("near", new Vector3(0, 0, 5), Vector3.One);
        BoxCollider far = Box("far", new Vector3(0, 0, 9), Vector3.One, "Ground");
        SceneObject ball = scene.CreateObject("ball");
        ball.Transform.Position = new Vector3(0, 0, 20);
        ball.AddComponent<SphereCollider>().radius = 2;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out RaycastHit hit));
        Assert.Same(near, hit.Collider);
        // The near box is centred at z = 5 and 1 deep, so its front face is at 4.5.
        Assert.Equal(4.5f, hit.Distance, 4);

        Assert.True(Physics.Raycast(ray, out hit, layerMask: Layers.GetMask("Ground")));
        Assert.Same(far, hit.Collider);

        near.Enabled = false;
        far.SceneObject.SetActive(false);
        // With both boxes out, one by its component and one by its object, the sphere is next: 20
        // - 2 = 18.
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Equal(18f, hit.Distance, 4);
        Assert.False(Physics.Raycast(ray, out _, maxDistance: 17f));
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 17), out _));
    }
}
