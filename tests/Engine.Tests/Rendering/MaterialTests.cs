/*
 * Pins down who owns material data: copying a material separates its properties but not its
 * texture, and renderers share materials until one asks for its own. Shader lookup and property
 * queries are checked alongside, since materials are built from a shader found by name. The
 * renderer test also shows that a renderer registers with the render system by being added to a
 * scene object.
 */
using System.Numerics;
using KnightLane.Engine.Rendering;
using Frame = KnightLane.Engine.Scene;

namespace KnightLane.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void A_copied_material_has_every_property_and_changes_apart_from_its_source()
    {
        var texture = new Texture("stone", [1, 2, 3], 4, 4);
        var source = new Material(Shader.Find("Standard")!) { Name = "equipment", Color = new Color(0.2f, 0.4f, 0.6f, 0.5f), MainTexture = texture, MainTextureOffset = new Vector2(0.25f, 0.5f) };
        source.SetFloat("_Intensity", 2);

        var copy = new Material(source);
        Assert.Equal(("equipment", "Standard", source.Color, new Vector2(0.25f, 0.5f), 2f), (copy.Name, copy.ShaderName, copy.Color, copy.MainTextureOffset, copy.GetFloat("_Intensity")));
        Assert.Same(texture, copy.MainTexture); // textures stay shared

        // Changes the copy in several ways, then reads the source again; a property still held in
        // common would show up there.
        copy.Shader = Shader.Find("PlanarShadow/Player");
        copy.Color = new Color(0.4f, 0.4f, 0.6f, 0.5f);
        copy.SetFloat("_Intensity", 5);
        copy.MainTextureOffset = Vector2.Zero;
        Assert.Equal(("Standard", 0.2f, 2f, new Vector2(0.25f, 0.5f)), (source.ShaderName, source.Color.R, source.GetFloat("_Intensity"), source.MainTextureOffset));
    }

    /// <summary>
    /// Lookup is case-sensitive, and an unknown name gives null rather than a fallback. Repeated
    /// lookups return the same instance, so shaders can be compared by reference.
    /// </summary>
    [Theory]
    [InlineData("PlanarShadow/Player", true)]
    [InlineData("SimplestInstancedShaderN", true)]
    [InlineData("Standard", true)]
    [InlineData("planarshadow/player", false)]
    [InlineData("NoSuchShader", false)]
    public void Shaders_are_found_by_their_exact_name(string name, bool known)
    {
        var shader = Shader.Find(name);
        Assert.Equal(known, shader is not null);
        if (known)
        {
            Assert.Same(shader, Shader.Find(name));
            Assert.Equal(name, shader!.Name);
        }
    }

    [Theory]
    [InlineData("_Color", true)]
    [InlineData("_MainTex", true)]
    [InlineData("_Intensity", false)]
    public void Has_property_knows_colour_texture_and_floats_that_were_set(string name, bool before)
    {
        var m = new Material();
        Assert.Equal(before, m.HasProperty(name));
        // Reading a float that was not set gives 0 instead of failing, also for _Color and
        // _MainTex, which exist from the start but not as floats.
        Assert.Equal(0, m.GetFloat(name));
        m.SetFloat(name, 1);
        Assert.True(m.HasProperty(name));
    }

    [Fact]
    public void Renderers_share_material_lists_until_they_ask_for_their_own()
    {
        var scene = new Frame(new Threading.MainThreadQueue());
        var a = new Material { Name = "a" };
        var b = new Material { Name = "b" };
        var first = scene.CreateObject("first").AddComponent<SkinnedMeshRenderer>();
        var second = scene.CreateObject("second").AddComponent<MeshRenderer>();
        first.SharedMaterials = [a, b];
        second.SharedMaterials = first.SharedMaterials;
        Assert.Same(a, second.sharedMaterial);
        Assert.Same(b, second.SharedMaterials[1]);

        // Reading Materials, unlike SharedMaterials, replaces the shared entries with copies owned
        // by this renderer. Later reads must return the same list, or changes made through it
        // would be lost.
        var own = first.Materials;
        Assert.Equal(["a", "b"], own.Select(m => m.Name));
        Assert.NotSame(a, own[0]);
        Assert.Same(own, first.Materials); // copied once
        Assert.Same(own[0], first.Material);
        Assert.Same(a, second.SharedMaterials[0]); // the other renderer keeps the shared ones

        // Assigning the single material replaces slot 0 and keeps the list's length; slot 1 was b
        // already, hence two of the same.
        second.sharedMaterial = b;
        Assert.Equal([b, b], second.SharedMaterials);
        var render = scene.GetSystem<RenderSystem>()!;
        Assert.Equal(2, render.Renderers.Count);
        // Disabling a renderer takes it off the render system's list without destroying it.
        second.Enabled = false;
        Assert.Single(render.Renderers);
    }
}
