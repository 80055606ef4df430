/*
 * Drives the scene-facing calls of ToolManager against a real Scene and a content store built in a
 * temporary folder. The constructor writes two sky materials, points the scene's content service
 * at them and ticks once with the shared ToolManager attached; Dispose deletes the folder. Sky and
 * text calls act at once, so their tests assert straight after the call, while the fade advances
 * with scene time and is stepped through Seconds. Calls on an unsuitable object must throw
 * InvalidOperationException with text that identifies the cause.
 */
using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.UI;

namespace KnightLane.Game.Tests.Presentation;

/// <summary>The sky, 3-D text and custom-image fade operations scripts call on <see cref="ToolManager"/>.</summary>
public sealed class ToolManagerSetterTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kl-setters").FullName;
    private readonly Scene scene = new(new KnightLane.Engine.Threading.MainThreadQueue());
    private readonly ToolManager tools = new();

    public ToolManagerSetterTests()
    {
        // The folders below root mirror the name lookup: UpdateSkeyMat with "dawn" resolves to
        // material/sky/dawn under warresource, so renaming a folder here makes the sky tests fail.
        string sky = Path.Combine(root, "warresource", "material", "sky");
        Directory.CreateDirectory(sky);
        File.WriteAllText(Path.Combine(sky, "dawn.mat"), """{"shader": "Skybox", "color": "#ff8800"}""");
        File.WriteAllText(Path.Combine(sky, "night.mat"), """{"shader": "Skybox", "color": "#000022"}""");
        scene.Services.Content = new ContentStore(root);
        scene.CreateObject("ToolManager").AddComponent(tools);
        scene.Tick(0.1f);
    }

    public void Dispose() => Directory.Delete(root, true);

    [Theory]
    [InlineData("dawn", "#ff8800")]
    [InlineData("night", "#000022")]
    public void The_sky_takes_the_built_in_sky_material_of_the_name(string name, string colour)
    {
        var sky = scene.CreateObject("Sky").AddComponent<Skybox>();

        tools.UpdateSkeyMat(sky.SceneObject, name);

        Assert.Equal(Color.FromHex(colour), sky.Material!.Color);
        // Keeping the first instance lets Assert.Same tell a shared material from an equal copy,
        // which the colour check above would accept.
        Material first = sky.Material;
        tools.UpdateSkeyMat(sky.SceneObject, name);
        Assert.Same(first, sky.Material); // the store's material, not a copy per call
    }

    [Theory]
    [InlineData("noon", true, "material/sky/noon")] // no such material: the sky keeps what it had
    [InlineData("dawn", false, "Plain")] // no sky on the object
    public void A_missing_sky_or_material_is_an_error_naming_it(string name, bool withSky, string named)
    {
        SceneObject obj = scene.CreateObject("Plain");
        Skybox? sky = withSky ? obj.AddComponent<Skybox>() : null;
        // Applying "dawn" to another object first proves that this material loads, so in the
        // second row the missing Skybox is the sole cause of the error.
        tools.UpdateSkeyMat(scene.CreateObject("Other").AddComponent<Skybox>().SceneObject, "dawn");
        Material? before = sky?.Material;

        var e = Assert.Throws<InvalidOperationException>(() => tools.UpdateSkeyMat(obj, name));

        Assert.Contains(named, e.Message, StringComparison.Ordinal);
        Assert.Same(before, sky?.Material);
    }

    [Fact]
    public void SetTextMeshValue_sets_the_text_and_needs_a_text_mesh()
    {
        var mesh = scene.CreateObject("Damage").AddComponent<TextMesh>();
        tools.SetTextMeshValue(mesh.SceneObject, "-120");
        Assert.Equal("-120", mesh.Text);
        tools.SetTextMeshValue(mesh.SceneObject, null!);
        Assert.Equal("", mesh.Text); // a nil from a script clears it

        var e = Assert.Throws<InvalidOperationException>(() => tools.SetTextMeshValue(scene.CreateObject("Label"), "x"));
        Assert.Contains("Label", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_custom_image_fades_the_material_it_draws_with_after_the_delay_and_stops_with_its_object()
    {
        var material = new Material { Color = new Color(0.2f, 0.4f, 0.6f, 1f) };
        var image = Element("Glow").AddComponent<CustomImage>();
        image.material = material;

        // The arguments are target alpha, duration and delay: 0.5 s of delay plus 1 s of fading
        // end at 1.5 s, which is what the next two Seconds calls add up to.
        tools.DOCustomMatFade(image.SceneObject, 0.25f, 1f, 0.5f);
        Seconds(0.5f);
        Assert.Equal(1f, material.Color.A); // still in its delay
        Seconds(1f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), material.Color); // only the alpha moved

        var other = Element("Fading").AddComponent<CustomImage>();
        var fading = new Material();
        other.material = fading;
        tools.DOCustomMatFade(other.SceneObject, 0f, 1f, 0f);
        Seconds(0.25f);
        scene.Destroy(other.SceneObject);
        Seconds(0.25f); // the object goes at the end of this frame
        float part = fading.Color.A;
        Seconds(1f);
        Assert.Equal(part, fading.Color.A); // the fade died with its object
        // An alpha between the ends shows that the fade had begun and not finished; a finished
        // fade would pass the equality above even if Destroy stopped nothing.
        Assert.InRange(part, 0.01f, 0.99f);
    }

    [Fact]
    public void A_custom_image_without_a_material_is_an_error_naming_it()
    {
        var image = Element("Bare").AddComponent<CustomImage>();
        var e = Assert.Throws<InvalidOperationException>(() => tools.DOCustomMatFade(image.SceneObject, 0, 1, 0));
        Assert.Contains("Bare", e.Message, StringComparison.Ordinal);
    }

    private SceneObject Element(string name)
    {
        var obj = new SceneObject(name, isInterface: true);
        scene.Attach(obj);
        return obj;
    }

    private void Seconds(float seconds)
    {
        // Rounds up to whole 0.25 s ticks: 0.5 gives two, and 0.3 would also give two. The 1e-4
        // margin keeps rounding in t from adding a tick.
        for (float t = 0; t < seconds - 1e-4f; t += 0.25f)
        {
            scene.Tick(0.25f);
        }
    }
}
