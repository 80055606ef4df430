/*
 * Checks how setup swaps the materials of a unit's renderers for an origin set and a tinted set,
 * and who shares them. Model builds a unit by hand and must run before Ready, whose setup fills
 * the two dictionaries keyed by renderer. ChangeToTransparent and ChangeToOrigin then switch
 * between the sets. Origin sets come from a process-wide cache keyed in part by type name, so
 * these tests add a fresh GUID to the type. MatManager and PropShadow are also exercised without a
 * unit.
 */
using KnightLane.Engine;
using KnightLane.Engine.Rendering;
using Microsoft.Extensions.Logging;

namespace KnightLane.Game.Tests.Units;

/// <summary>The origin and tinted material sets of units and the process-wide cache behind the origin sets.</summary>
public sealed class MaterialSetTests
{
    [Fact]
    public void Units_of_one_type_and_side_share_their_origin_lists_and_another_side_gets_its_own()
    {
        // The cache outlives scenes: a type name of this test alone keeps other tests' entries apart.
        string type = "Archers" + Guid.NewGuid().ToString("N");
        using var battle = new Battle(withContent: true);
        Fighter a = Model(battle, "a", "Knight", type);
        Fighter b = Model(battle, "b", "Knight", type);
        Fighter c = Model(battle, "c", "Enemy", type);
        battle.Ready();

        MeshRenderer bodyA = Body(a), bodyB = Body(b), bodyC = Body(c);
        // The dictionaries are keyed by each unit's own renderer, but the value is one list
        // object, so changing an origin material for one unit changes it for the other.
        Assert.Same(a.originMeshRendererList[bodyA], b.originMeshRendererList[bodyB]);
        Assert.NotSame(a.originMeshRendererList[bodyA], c.originMeshRendererList[bodyC]);
        Assert.Same(a.originMeshRendererList[bodyA][0], bodyB.SharedMaterial); // setup ends on the origin set
        Material origin = bodyA.SharedMaterial!;
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), origin.Color); // the model's colour on a copy of the template
        // Model gives the body only a colour, so this value comes from the template and shows that
        // the rest of the template is kept.
        Assert.Equal(2f, origin.GetFloat("_Intensity"));
        Assert.NotSame(a.transparentMeshRendererList[bodyA], b.transparentMeshRendererList[bodyB]); // tinted sets are per unit
    }

    [Fact]
    public void The_tinted_set_is_redder_and_switching_back_restores_the_origin()
    {
        using var battle = new Battle(withContent: true);
        Fighter a = Model(battle, "a", "Knight", "Giant" + Guid.NewGuid().ToString("N"));
        battle.Ready();
        MeshRenderer body = Body(a);
        // Taken before the switch so that the end of the test can tell the same instance from an
        // equal copy.
        Material origin = body.SharedMaterial!;

        a.ChangeToTransparent();
        Assert.True(a.isTranspatent);
        Assert.Equal("PlanarShadow/Player", body.SharedMaterial!.ShaderName);
        // The tint raises red from 0.2 to 0.4. Only red is compared, to four decimals because it
        // is a float.
        Assert.Equal(new Color(0.4f, 0.4f, 0.6f).R, body.SharedMaterial.Color.R, 4);

        a.ChangeToOrigin();
        Assert.False(a.isTranspatent);
        Assert.Same(origin, body.SharedMaterial);
    }

    [Fact]
    public void Shadow_and_ring_keep_their_own_materials_and_a_destroyed_renderer_is_skipped()
    {
        using var battle = new Battle(withContent: true);
        Fighter a = Model(battle, "a", "Knight", "Guardian" + Guid.NewGuid().ToString("N"));
        // Both materials are read before Ready, since setup is the step that replaces materials;
        // read later, they would only be compared with themselves.
        Material shadowMaterial = a.Transform.Find("shadow")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Material ringMaterial = a.Transform.Find("selected")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
        battle.Ready();

        Assert.Same(shadowMaterial, a.shadowObj!.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(ringMaterial, a.selectedObj!.GetComponent<MeshRenderer>()!.SharedMaterial);

        MeshRenderer body = Body(a);
        battle.Scene.Destroy(body.SceneObject);
        // The tick completes the destruction, while the unit's sets were built in Ready when the
        // body still existed, so the switches below have to cope with a dead renderer.
        battle.Scene.Tick(0);
        a.ChangeToTransparent(); // the destroyed body is passed over
        a.ChangeToOrigin();
        Assert.Same(shadowMaterial, a.shadowObj.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void A_missing_template_material_is_logged()
    {
        var lines = new List<string>();
        using var sink = KnightLane.Engine.Logging.Log.AddSink((level, line) => lines.Add(line));
        using var battle = new Battle(withContent: true);
        SceneObject obj = battle.Scene.CreateObject("thing");
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material();

        // The fresh GUID rules out a cached list for this type, which forces the lookup of the
        // template path that does not exist.
        List<Material> list = MatManager.GetMat("Missing" + Guid.NewGuid().ToString("N"), r, "material/equipment/none");

        Assert.Contains("material/equipment/none is null", lines);
        // The missing template does not shorten the result: the renderer's one material still
        // gives one entry.
        Assert.Single(list);
    }

    [Fact]
    public void The_renderer_path_leaves_out_the_root_and_repeats_the_renderer()
    {
        // These objects belong to no scene, as the path depends only on names and the parent
        // chain.
        var root = new SceneObject("unit");
        var character = new SceneObject("character");
        var body = new SceneObject("Body");
        character.Transform.SetParent(root.Transform, false);
        body.Transform.SetParent(character.Transform, false);

        // Reads as the renderer's name followed by the path below the root: "Body" + "character" +
        // "Body". The root's name "unit" does not appear, so units with different names get equal
        // paths.
        Assert.Equal("BodycharacterBody", MatManager.RendererPath(body.Transform));
        Assert.Equal("charactercharacter", MatManager.RendererPath(character.Transform));
    }

    [Fact]
    public void PropShadow_moves_the_shared_materials_to_the_instanced_shader_for_every_user()
    {
        using var battle = new Battle(withContent: true);
        var shared = new Material { Color = Color.Green };
        SceneObject prop = battle.Scene.CreateObject("tree");
        SceneObject leaves = battle.Scene.CreateObject("leaves", prop.Transform);
        leaves.AddComponent<MeshRenderer>().SharedMaterial = shared;
        SceneObject other = battle.Scene.CreateObject("bush");
        other.AddComponent<MeshRenderer>().SharedMaterial = shared;
        // The component sits on the tree while the renderer is on its child, so setup has to
        // search the children. The bush is outside that hierarchy and is reached only through the
        // shared material.
        PropShadow shadow = prop.AddComponent<PropShadow>();
        battle.Ready();

        Assert.Equal("SimplestInstancedShaderN", shared.ShaderName);
        Assert.Same(shared, other.GetComponent<MeshRenderer>()!.SharedMaterial); // changed in place, so the bush changes too
        Assert.Equal([shared], shadow.originMeshRendererList[leaves.GetComponent<MeshRenderer>()!]);
    }

    /// <summary>A unit with a coloured body, a shadow and a selection ring (the ring active so that it joins the sets).</summary>
    private static Fighter Model(Battle battle, string name, string tag, string type)
    {
        // Setup and the tests find the parts by their names, so "character", "Body", "shadow" and
        // "selected" must stay as they are. The position does not matter here, hence x 0 for every
        // unit.
        Fighter f = battle.Unit(name, tag, type, 0);
        SceneObject character = battle.Scene.CreateObject("character", f.Transform);
        SceneObject body = battle.Scene.CreateObject("Body", character.Transform);
        body.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = new Color(0.2f, 0.4f, 0.6f) };
        battle.Scene.CreateObject("shadow", f.Transform).AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = Color.Black };
        battle.Scene.CreateObject("selected", f.Transform).AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = Color.Yellow };
        return f;
    }

    /// <summary>
    /// Works only while the body exists; a test that destroys it has to fetch the renderer
    /// beforehand.
    /// </summary>
    private static MeshRenderer Body(Fighter f) => f.Transform.Find("character/Body")!.SceneObject.GetComponent<MeshRenderer>()!;
}
