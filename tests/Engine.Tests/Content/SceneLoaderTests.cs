/*
 * Loads scene JSON through SceneLoader and checks the objects, components, content references and
 * templates that come out, or the message of the SceneDataException when the data is bad. Store
 * writes the content a test needs into a temporary folder and opens a ContentStore on it; LoadInto
 * then builds the objects in a new scene and returns the roots in the order of the JSON. The error
 * tests also hold the loader to its bounds on template nesting, type name length and layer names.
 */
using System.Text;
using KnightLane.Engine.Content;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.Serialization;
using KnightLane.Engine.Tests.Scene;
using Frame = KnightLane.Engine.Scene;

namespace KnightLane.Engine.Tests.Content;

public sealed class SceneLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own
    /// folder and Dispose removes it with the files in it.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("kl-content").FullName;

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// Paths are given with their extension here but looked up without it: "warresource/red.mat" is
    /// loaded as "warresource/red", and "warresource/ai.lua.txt" as "warresource/ai.lua". Each call
    /// opens a new ContentStore on the same folder, so a second call in one test keeps the earlier
    /// files and overwrites those with the same path. Without arguments the folder stays as it is,
    /// empty at first.
    /// </summary>
    private ContentStore Store(params (string path, string text)[] files)
    {
        foreach (var (path, text) in files)
        {
            string full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        return new ContentStore(root);
    }

    [Fact]
    public void Loads_objects_components_content_and_references()
    {
        var store = Store(
            ("warresource/red.mat", """{"shader": "Unlit", "color": "#ff0000"}"""),
            ("warresource/ai.lua.txt", "print('hi')"));
        // "Goal/Ring" is a path of names that starts at a root object and goes down through the
        // children.
        const string json = """
        {"objects": [
          {"name": "Goal", "tag": "Knight", "layer": "Ground", "position": [1, 2, 3], "rotation": [0, 90, 0],
           "components": [{"type": "KnightLane.Engine.Rendering.MeshRenderer", "mesh": "Sphere", "sharedMaterial": "warresource/red"}],
           "children": [{"name": "Ring"}]},
          {"name": "Unit", "components": [{"type": "Probe", "label": "u", "target": {"ref": "Goal/Ring"}}]}
        ]}
        """;
        var scene = new Frame(new Threading.MainThreadQueue());
        var roots = SceneLoader.LoadInto(scene, Encoding.UTF8.GetBytes(json), store, "test.scene");
        var goal = roots[0];
        Assert.Equal(("Knight", "Ground"), (goal.Tag, Layers.LayerToName(goal.Layer)));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), goal.Transform.Position);
        Assert.Equal(90f, goal.Transform.EulerAngles.Y, 3);
        var mr = goal.GetComponent<MeshRenderer>()!;
        Assert.Equal((PrimitiveMesh.Sphere, "Unlit", Color.Red), (mr.mesh, mr.sharedMaterial!.ShaderName, mr.sharedMaterial.Color));
        // The reference has to end up as the very object that was loaded, not as an equal one, so
        // identity is compared.
        Assert.Same(goal.Transform.Find("Ring")!.SceneObject, roots[1].GetComponent<Probe>()!.target);
        Assert.Equal("print('hi')", store.Load<TextAsset>("warresource/ai.lua")!.Text);
        Assert.Null(store.Load<Material>("warresource/ai.lua")); // a text is not a material
    }

    [Fact]
    public void A_template_entry_is_a_copy_with_the_entry_over_it()
    {
        // The template carries one Probe and two children, so that the entries below can override,
        // keep and add on both levels.
        var store = Store(
            ("warresource/red.mat", """{"shader": "Unlit", "color": "#ff0000"}"""),
            ("warresource/blue.mat", """{"shader": "Unlit", "color": "#0000ff"}"""),
            ("warresource/unit.prefab", """
                {"name": "unit", "tag": "Knight", "components": [{"type": "Probe", "label": "template"}],
                 "children": [{"name": "body", "components": [{"type": "KnightLane.Engine.Rendering.MeshRenderer", "mesh": "Capsule", "sharedMaterial": "warresource/red"}]},
                              {"name": "ring"}]}
                """));
        // Entry "a" changes only name and position. In entry "b" the first Probe lies over the
        // template's Probe and the second finds no partner left, so it is added. Children are
        // matched by name: "body" is changed, "ring" is kept although the entry does not mention
        // it, and "flag" is new and comes last.
        const string json = """
        {"objects": [
          {"name": "Post"},
          {"template": "warresource/unit", "name": "a", "position": [1, 0, 2]},
          {"template": "warresource/unit", "name": "b", "tag": "Enemy",
           "components": [{"type": "Probe", "label": "b", "target": {"ref": "Post"}}, {"type": "Probe", "label": "added"}],
           "children": [{"name": "body", "components": [{"type": "KnightLane.Engine.Rendering.MeshRenderer", "sharedMaterial": "warresource/blue"}]},
                        {"name": "flag"}]}
        ]}
        """;
        var scene = new Frame(new Threading.MainThreadQueue());
        var roots = SceneLoader.LoadInto(scene, Encoding.UTF8.GetBytes(json), store, "test.scene");
        SceneObject a = roots[1], b = roots[2];

        Assert.Equal(("a", "Knight", new System.Numerics.Vector3(1, 0, 2)), (a.Name, a.Tag, a.Transform.Position));
        // Entry "a" lists no components, so it keeps the template's one Probe with its label.
        Assert.Equal("template", Assert.Single(a.GetComponents<Probe>()).label);
        Assert.Equal(Color.Red, a.Transform.Find("body")!.SceneObject.GetComponent<MeshRenderer>()!.sharedMaterial!.Color);

        Assert.Equal(("b", "Enemy"), (b.Name, b.Tag));
        Assert.Equal(["b", "added"], b.GetComponents<Probe>().Select(p => p.label));
        // A reference inside an entry made from a template is still looked up from the roots of
        // the scene, where "Post" is.
        Assert.Same(roots[0], b.GetComponent<Probe>()!.target);
        var body = b.Transform.Find("body")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal((PrimitiveMesh.Capsule, Color.Blue), (body.mesh, body.sharedMaterial!.Color)); // one field changed, the rest the template's
        Assert.Equal(["body", "ring", "flag"], b.Transform.Children.Select(t => t.Name));
        // Two entries from one template must not share objects, or moving the body of one unit
        // would move the other's.
        Assert.NotSame(a.Transform.Find("body"), b.Transform.Find("body"));
    }

    [Fact]
    public void Two_components_of_one_type_on_a_plain_entry_stay_two_and_a_missing_template_is_named()
    {
        var store = Store();
        // Only a template's components are overlaid by type. Here no template is named, so the
        // second Probe must not be merged into the first.
        const string twice = """{"objects": [{"name": "x", "components": [{"type": "Probe", "label": "1"}, {"type": "Probe", "label": "2"}]}]}""";
        var scene = new Frame(new Threading.MainThreadQueue());
        var roots = SceneLoader.LoadInto(scene, Encoding.UTF8.GetBytes(twice), store, "twice.scene");
        Assert.Equal(["1", "2"], roots[0].GetComponents<Probe>().Select(p => p.label));

        // The message has to give the template's path as the scene data wrote it, so that the
        // author of the data can search for it.
        var e = Assert.Throws<SceneDataException>(() => SceneLoader.LoadInto(scene, Encoding.UTF8.GetBytes("""{"objects": [{"template": "warresource/none"}]}"""), store, "missing.scene"));
        Assert.Contains("no template 'warresource/none'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Loads_and_copies_the_combat_components_with_material_lists_clips_and_shapes()
    {
        var store = Store(
            ("warresource/skin.mat", """{"shader": "Standard", "color": "#3366ff"}"""),
            ("warresource/tint.mat", """{"shader": "PlanarShadow/Player", "color": "#ff3333"}"""));
        // Covers the field kinds the simpler tests leave out: a list of clips with events nested
        // inside, a list of material references, a vector, and numbers and flags on physics
        // components.
        const string json = """
        {"objects": [
          {"name": "unit", "components": [
             {"type": "KnightLane.Engine.Navigation.NavAgent", "speed": 2.5, "stoppingDistance": 0.4, "radius": 0.3},
             {"type": "KnightLane.Engine.Physics.CapsuleCollider", "radius": 0.3, "height": 1.8, "center": [0, 0.9, 0], "isTrigger": true}],
           "children": [{"name": "character", "components": [
             {"type": "KnightLane.Engine.Rendering.AnimationController", "clips": [
                {"name": "Attack", "length": 0.6, "events": [{"time": 0.3, "value1": "attack", "value2": "hit"}]}]},
             {"type": "KnightLane.Engine.Rendering.SkinnedMeshRenderer", "sharedMaterials": ["warresource/skin", "warresource/tint"]},
             {"type": "KnightLane.Engine.Physics.Rigidbody", "mass": 3.125, "isKinematic": true}]}]}
        ]}
        """;
        var scene = new Frame(new Threading.MainThreadQueue());
        var unit = SceneLoader.LoadInto(scene, Encoding.UTF8.GetBytes(json), store, "test.scene")[0];
        // The copy is made from the loaded object, not from the JSON, so it shows whether
        // Instantiate carries over what the loader has set.
        var copy = scene.Instantiate(unit);
        // The same checks run on both objects: a failure on the first is the loader's, one that
        // appears only on the second is the copying's.
        foreach (var o in new[] { unit, copy })
        {
            var agent = o.GetComponent<KnightLane.Engine.Navigation.NavAgent>()!;
            Assert.Equal((2.5f, 0.4f, 0.3f), (agent.speed, agent.stoppingDistance, agent.radius));
            var capsule = o.GetComponent<KnightLane.Engine.Physics.CapsuleCollider>()!;
            Assert.Equal((0.3f, 1.8f, 0.9f, true), (capsule.radius, capsule.height, capsule.center.Y, capsule.isTrigger));
            var character = o.Transform.Find("character")!.SceneObject;
            var clip = Assert.Single(character.GetComponent<AnimationController>()!.clips);
            Assert.Equal(("Attack", 0.6f, "hit"), (clip.name, clip.length, clip.events[0].value2));
            var skin = character.GetComponent<SkinnedMeshRenderer>()!;
            Assert.Equal(["Standard", "PlanarShadow/Player"], skin.SharedMaterials.Select(m => m.ShaderName));
            Assert.Equal((3.125f, true), (character.GetComponent<KnightLane.Engine.Physics.Rigidbody>()!.mass, character.GetComponent<KnightLane.Engine.Physics.Rigidbody>()!.isKinematic));
        }
        var original = unit.Transform.Find("character")!.SceneObject;
        var copied = copy.Transform.Find("character")!.SceneObject;
        // Clips belong to their object: were they shared, editing an event on one unit would
        // change the other's attack as well.
        Assert.NotSame(original.GetComponent<AnimationController>()!.clips[0], copied.GetComponent<AnimationController>()!.clips[0]);
        Assert.Same(original.GetComponent<SkinnedMeshRenderer>()!.sharedMaterials[1], copied.GetComponent<SkinnedMeshRenderer>()!.sharedMaterials[1]); // materials stay shared
        // The list itself is copied although the materials in it are shared, so replacing an entry
        // on one unit leaves the other unit's list alone.
        Assert.NotSame(original.GetComponent<SkinnedMeshRenderer>()!.sharedMaterials, copied.GetComponent<SkinnedMeshRenderer>()!.sharedMaterials);
    }

    /// <summary>
    /// The expected texts show how a place is written: "bad.scene:a/b:" is child b of root a, and
    /// "bad.scene:a(Camera).fieldOfView" is a field of a component on a. The number 1e39 is valid
    /// JSON but beyond the largest float, about 3.4e38, so it turns infinite only on conversion and
    /// has to be caught after that.
    /// </summary>
    [Theory]
    [InlineData("""{"objects": [{"name": "a", "components": [{"type": "NoSuchComponent"}]}]}""", "not a component type")]
    [InlineData("""{"objects": [{"name": "a", "components": [{"type": "Probe", "nofield": 1}]}]}""", "no scene-data field 'nofield'")]
    [InlineData("""{"objects": [{"name": "a", "components": [{"type": "Probe", "target": {"ref": "missing"}}]}]}""", "no object at path 'missing'")]
    [InlineData("""{"objects": [{"name": "a", "position": [1, 2]}]}""", "is not [x, y, z]")]
    [InlineData("""{"objects": [ """, "not valid JSON")]
    [InlineData("""{"objects": [3]}""", "an object is needed")]
    [InlineData("""{"objects": [{"name": "a", "tag": 5}]}""", "bad.scene:a:")]
    [InlineData("""{"objects": [{"name": "a", "active": "yes"}]}""", "bad.scene:a:")]
    [InlineData("""{"objects": [{"name": "a", "components": 3}]}""", "bad.scene:a:")]
    [InlineData("""{"objects": [{"name": "a", "layer": "NoSuchLayer"}]}""", "unknown layer 'NoSuchLayer'")]
    [InlineData("""{"objects": [{"name": "a", "layer": 40}]}""", "layer 40 is not between 0 and 31")]
    [InlineData("""{"objects": [{"name": "a", "position": [1e39, 0, 0]}]}""", "not a finite number")]
    [InlineData("""{"objects": [{"name": "a", "components": [{"type": ""}]}]}""", "needs a \"type\" name")]
    [InlineData("""{"objects": [{"name": "a", "components": [{}]}]}""", "needs a \"type\" name")]
    [InlineData("""{"objects": [{"name": "a", "components": [{"type": "KnightLane.Engine.Physics.Collider"}]}]}""", "cannot be created")]
    [InlineData("""{"objects": [{"name": "a", "components": [{"type": "KnightLane.Engine.Rendering.MeshRenderer", "mesh": "Nope"}]}]}""", "'Nope' is not one of")]
    [InlineData("""{"objects": [{"name": "a", "components": [{"type": "KnightLane.Engine.Rendering.Camera", "fieldOfView": 1e39}]}]}""", "finite")]
    [InlineData("""{"objects": [{"name": "a", "components": [{"type": "KnightLane.Engine.Rendering.Camera", "fieldOfView": "wide"}]}]}""", "bad.scene:a(Camera).fieldOfView")]
    [InlineData("""{"objects": [{"name": "a", "children": [{"name": "b", "scale": "big"}]}]}""", "bad.scene:a/b:")]
    public void Bad_scene_data_names_the_place(string json, string expected)
    {
        // The store is empty, so each error has to come from the scene data itself.
        var e = Assert.Throws<SceneDataException>(() => SceneLoader.LoadInto(new Frame(new Threading.MainThreadQueue()), Encoding.UTF8.GetBytes(json), Store(), "bad.scene"));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.Contains("bad.scene", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first two strings are the contents of a.prefab and b.prefab, the third is the chain in
    /// the message. In the first row a's child names a again, giving "a -&gt; a"; its b is there
    /// only because the test writes both files. In the second row a leads to b and b back to a.
    /// </summary>
    public static TheoryData<string, string, string> TemplateCycles => new()
    {
        { """{"name": "a", "children": [{"name": "c", "template": "warresource/a"}]}""", """{"name": "b"}""", "template cycle: warresource/a -> warresource/a" },
        { """{"name": "a", "children": [{"template": "warresource/b"}]}""", """{"name": "b", "children": [{"template": "warresource/a"}]}""", "template cycle: warresource/a -> warresource/b -> warresource/a" },
    };

    [Theory]
    [MemberData(nameof(TemplateCycles))]
    public void A_template_that_names_itself_directly_or_through_another_is_an_error_naming_the_chain(string a, string b, string expected)
    {
        var store = Store(("warresource/a.prefab", a), ("warresource/b.prefab", b));
        const string Scene = """{"objects": [{"name": "x", "template": "warresource/a"}]}""";

        // An undetected cycle would recurse until the stack overflows, which .NET cannot catch,
        // and the whole test process would end instead of this one test failing.
        var e = Assert.Throws<SceneDataException>(() => SceneLoader.LoadInto(new Frame(new Threading.MainThreadQueue()), Encoding.UTF8.GetBytes(Scene), store, "cycle.scene"));

        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // the failed load leaves nothing behind: the same store then loads a template that is fine
        var fine = SceneLoader.LoadInto(new Frame(new Threading.MainThreadQueue()), """{"objects": [{"name": "y", "template": "warresource/b"}]}"""u8.ToArray(), Store(("warresource/b.prefab", """{"name": "b"}""")), "fine.scene");
        // The entry's own name "y" wins over the template's "b".
        Assert.Equal("y", fine[0].Name);
    }

    [Fact]
    public void Templates_nested_deeper_than_the_bound_are_an_error()
    {
        // Makes t0 up to t(Max + 1), each with the next as its child, and then a last file without
        // children. The chain therefore has no cycle and no missing file, and nothing but its
        // depth can make the load fail.
        var files = Enumerable.Range(0, SceneLoader.MaxTemplateDepth + 2)
            .Select(i => ($"warresource/t{i}.prefab", $$"""{"name": "t{{i}}", "children": [{"template": "warresource/t{{i + 1}}"}]}"""))
            .Append(($"warresource/t{SceneLoader.MaxTemplateDepth + 2}.prefab", """{"name": "end"}"""));
        var store = Store([.. files]);

        var e = Assert.Throws<SceneDataException>(() => SceneLoader.LoadInto(new Frame(new Threading.MainThreadQueue()), """{"objects": [{"template": "warresource/t0"}]}"""u8.ToArray(), store, "deep.scene"));

        Assert.Contains($"templates nested more than {SceneLoader.MaxTemplateDepth} deep", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Brackets, backticks, commas and plus signs mean arrays, generics, assemblies and nested
    /// types in .NET type names. The dotted and digit rows break the rule that each part is a plain
    /// identifier. The last row is made of allowed characters only, but its eleven-character prefix
    /// takes it past the length limit.
    /// </summary>
    public static TheoryData<string> OddTypeNames => new()
    {
        "Probe" + new string('*', 70_000),
        string.Concat(Enumerable.Repeat("[]", 20_000)),
        "Probe[]",
        "System.Collections.Generic.List`1[[Probe]]",
        "Probe, KnightLane.Engine.Tests",
        "Probe+Inner",
        ".Probe",
        "Probe..Other",
        "9Probe",
        "KnightLane." + new string('A', SceneLoader.MaxTypeNameLength),
    };

    [Theory]
    [MemberData(nameof(OddTypeNames))]
    public void A_component_type_name_outside_the_plain_dotted_form_is_refused_before_any_type_look_up(string typeName)
    {
        // With two dollar signs a doubled brace inserts a value and a single one is plain JSON.
        // The names hold no quotes or backslashes, so they can go in without escaping.
        string json = $$"""{"objects": [{"name": "a", "components": [{"type": "{{typeName}}"}]}]}""";

        var e = Assert.Throws<SceneDataException>(() => SceneLoader.LoadInto(new Frame(new Threading.MainThreadQueue()), Encoding.UTF8.GetBytes(json), Store(), "odd.scene"));

        Assert.Contains("is not a component type name", e.Message, StringComparison.Ordinal);
        Assert.True(e.Message.Length < 400, e.Message); // the name is cut in the message
    }

    [Fact]
    public void Layer_names_in_scene_data_cannot_use_up_the_layer_table()
    {
        // Layer numbers run from 0 to 31, so 40 invented names are more than the table could hold.
        // Layers is static and outlives the scenes: if a refused name still took a number, the new
        // scene in each round would not free it.
        for (int i = 0; i < 40; i++)
        {
            string json = $$"""{"objects": [{"name": "a", "layer": "Invented{{i}}"}]}""";
            Assert.Throws<SceneDataException>(() => SceneLoader.LoadInto(new Frame(new Threading.MainThreadQueue()), Encoding.UTF8.GetBytes(json), Store(), "bad.scene"));
        }

        // After all the refusals a known name must still load and give its own number.
        var roots = SceneLoader.LoadInto(new Frame(new Threading.MainThreadQueue()), """{"objects": [{"name": "g", "layer": "Ground"}]}"""u8.ToArray(), Store(), "good.scene");
        Assert.Equal(Layers.Ground, roots[0].Layer);
    }
}
