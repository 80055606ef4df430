/*
 * Checks how ToolManager recognises, replaces and copies materials on objects in small scenes
 * built by the tests. Colours tell whether a replacement looks like what it replaced, and
 * reference identity tells whether a material was kept, replaced or shared, so both kinds of
 * assertion are needed. The colour theory fixes the rule that ChangeToMaterial is then expected to
 * follow when it chooses which materials to keep. The other two tests cover a material set shared
 * between units and a private copy for one image.
 */
using KnightLane.Engine;
using KnightLane.Engine.Rendering;

namespace KnightLane.Game.Tests.Presentation;

public sealed class MaterialSwitchTests
{
    /// <summary>
    /// Takes channels on a 0 to 255 scale and divides them, without rounding, so a case can sit a
    /// fraction of a unit from the marker: 62.4 becomes 62.4 / 255.
    /// </summary>
    private static Color Rgb(float r, float g, float b) => new(r / 255f, g / 255f, b / 255f);

    /// <summary>
    /// The second row has 62.4 and 0.6, each 0.4 from the marker, and 8.5, exactly half a unit
    /// away, so the limit itself must be accepted. The rows with 9 and 61 are a whole unit off in
    /// one channel, which is enough to fail.
    /// </summary>
    [Theory]
    [InlineData(62f, 1f, 8f, true)]
    [InlineData(62.4f, 0.6f, 8.5f, true)]
    [InlineData(62f, 1f, 9f, false)]
    [InlineData(61f, 1f, 8f, false)]
    [InlineData(255f, 255f, 255f, false)]
    public void Marker_colour_is_62_1_8_within_half_a_unit(float r, float g, float b, bool marker) =>
        Assert.Equal(marker, ToolManager.IsMarkerColour(Rgb(r, g, b)));

    [Fact]
    public void ChangeToMaterial_keeps_marker_materials_replaces_the_rest_with_their_colour_and_skips_inactive_objects()
    {
        var scene = new Scene(new KnightLane.Engine.Threading.MainThreadQueue());
        var root = scene.CreateObject("Unit");
        var body = scene.CreateObject("Body", root.Transform).AddComponent<SkinnedMeshRenderer>();
        var marker = new Material { Color = Rgb(62, 1, 8) };
        // One unit of blue away from the marker, so a looser colour match would keep this material
        // and fail the test.
        var cloth = new Material { Color = Rgb(62, 1, 9) };
        body.SharedMaterials = [marker, cloth];
        var weapon = scene.CreateObject("Weapon", root.Transform).AddComponent<MeshRenderer>();
        var steel = new Material { Color = Rgb(10, 20, 30) };
        weapon.SharedMaterials = [steel];
        var hidden = scene.CreateObject("Hidden", root.Transform);
        var hiddenRenderer = hidden.AddComponent<MeshRenderer>();
        // Shares its material with the active weapon, so the outcome has to depend on the object
        // being inactive and not on the material.
        hiddenRenderer.SharedMaterials = [steel];
        hidden.SetActive(false);

        new ToolManager().ChangeToMaterial(root);

        Assert.Same(marker, body.SharedMaterials[0]);
        Assert.NotSame(cloth, body.SharedMaterials[1]);
        Assert.Equal(cloth.Color, body.SharedMaterials[1].Color);
        Assert.NotSame(steel, weapon.SharedMaterials[0]);
        Assert.Equal(steel.Color, weapon.SharedMaterials[0].Color);
        Assert.Same(steel, hiddenRenderer.SharedMaterials[0]);
        Assert.Equal(Rgb(62, 1, 9), cloth.Color); // the replaced material itself is left as it was
    }

    [Fact]
    public void ChangeToAdvanced_gives_every_active_renderer_the_material_set_of_the_type_and_side()
    {
        var scene = new Scene(new KnightLane.Engine.Threading.MainThreadQueue());
        string type = "Advanced" + Guid.NewGuid().ToString("N"); // the set cache lives for the process
        // Names and hierarchy are the same on each call, which gives the units equal renderer
        // paths, while the materials are new instances. Two units can therefore end up with the
        // same material object only if ChangeToAdvanced hands it out.
        SceneObject Unit()
        {
            var root = scene.CreateObject("Unit");
            var character = scene.CreateObject("character", root.Transform);
            scene.CreateObject("Body", character.Transform).AddComponent<SkinnedMeshRenderer>().SharedMaterials = [new Material { Color = Rgb(9, 9, 9) }];
            scene.CreateObject("Sword", character.Transform).AddComponent<MeshRenderer>().SharedMaterials = [new Material { Color = Rgb(7, 7, 7) }];
            return root;
        }

        var tools = new ToolManager();
        SceneObject a = Unit(), b = Unit();
        tools.ChangeToAdvanced(a, type, 1);
        tools.ChangeToAdvanced(b, type, 1);
        var bodyA = a.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var bodyB = b.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.Same(bodyA.SharedMaterials[0], bodyB.SharedMaterials[0]); // one set per type, side and renderer path
        Assert.Equal(Rgb(9, 9, 9), bodyA.SharedMaterials[0].Color);
        Assert.Equal(Rgb(7, 7, 7), a.GetComponentInChildren<MeshRenderer>()!.SharedMaterials[0].Color);

        // Same type and same paths as before, with only the side changed from 1 to 2, so the side
        // alone must select a different set.
        SceneObject c = Unit();
        tools.ChangeToAdvanced(c, type, 2);
        Assert.NotSame(bodyA.SharedMaterials[0], c.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMaterials[0]);
    }

    [Fact]
    public void CopyAsNewMaterial_gives_the_image_its_own_copy()
    {
        var scene = new Scene(new KnightLane.Engine.Threading.MainThreadQueue());
        var shared = new Material { Color = Rgb(1, 2, 3) };
        var a = scene.CreateObject("A", isInterface: true).AddComponent<CustomImage>();
        var b = scene.CreateObject("B", isInterface: true).AddComponent<CustomImage>();
        // Both images start on one material, so recolouring it through the first would show on the
        // second unless the first had been given its own copy.
        a.material = b.material = shared;
        new ToolManager().CopyAsNewMaterial(a.SceneObject);
        a.material!.Color = Rgb(200, 0, 0);
        Assert.Same(shared, b.material);
        Assert.Equal(Rgb(1, 2, 3), shared.Color);
        Assert.Throws<InvalidOperationException>(() => new ToolManager().CopyAsNewMaterial(scene.CreateObject("Plain")));
    }
}
