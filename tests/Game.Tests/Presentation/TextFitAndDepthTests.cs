using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.UI;

namespace KnightLane.Game.Tests.Presentation;

/// <summary>Headless text measuring: 0.55 × size per character wide, one size high per line.</summary>
public sealed class TextFitAndDepthTests
{
    private readonly Scene scene = new(new KnightLane.Engine.Threading.MainThreadQueue());

    /// <summary>A 110 × 20 label at font size 20 fits ten characters; each row sets a text after the ones before it.</summary>
    [Theory]
    [InlineData(new[] { "abcdefghij" }, 20)]
    [InlineData(new[] { "abcdefghijkl" }, 16)] // 132 wide: floor(110 × 20 / 132)
    [InlineData(new[] { "abcdefghijkl", "abc" }, 20)] // a text that fits goes back to the start size
    [InlineData(new[] { "abcdefghijkl", "abcdefghijk" }, 18)] // fits at 16 but not at 20: measured from 20, never left overflowing
    [InlineData(new[] { "abcdefghijklmnopqrstuv", "abcdefghij" }, 20)]
    public void Font_shrinks_to_fit_the_start_width_and_returns_to_its_start_size(string[] texts, int finalSize)
    {
        var label = Label(new Vector2(110, 20), 20);
        var fit = label.SceneObject.AddComponent<FontBestFit>();
        foreach (string t in texts)
        {
            fit.text = t;
            scene.Tick(0.02f);
        }

        Assert.Equal(finalSize, label.FontSize);
        Assert.Equal(texts[^1], fit.text);
        Assert.True(label.PreferredWidth <= 110f);
        Assert.Equal(new Vector2(110, 20), fit.MaxFontRect); // the start size, though the fitter now sizes the rectangle
        var fitter = label.SceneObject.GetComponent<ContentSizeFitter>()!;
        Assert.Equal(FitMode.PreferredSize, fitter.HorizontalFit);
        Assert.Equal(FitMode.PreferredSize, fitter.VerticalFit);
    }

    [Fact]
    public void Height_is_fitted_only_when_asked_and_from_the_size_the_width_left()
    {
        var label = Label(new Vector2(1000, 30), 20);
        var fit = label.SceneObject.AddComponent<FontBestFit>();
        fit.SetText("a\nb\nc"); // 60 high: height ignored by default
        Assert.Equal(20, label.FontSize);
        fit.ignoreHeight = false;
        fit.SetText("a\nb\nc");
        Assert.Equal(10, label.FontSize);
        fit.SetText("a");
        Assert.Equal(20, label.FontSize);
    }

    [Fact]
    public void Depth_sorts_an_interface_object_through_its_own_canvas_and_a_model_through_all_renderers()
    {
        var panel = scene.CreateObject("Panel", isInterface: true);
        var depth = new UIDepth { order = 7 };
        panel.AddComponent(depth);
        var canvas = panel.GetComponent<Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(7, canvas.SortingOrder);

        var model = new SceneObject("Model");
        var body = model.AddComponent<MeshRenderer>();
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(model.Transform, false);
        var hiddenRenderer = hidden.AddComponent<SkinnedMeshRenderer>();
        hidden.SetActive(false);
        model.AddComponent(new UIDepth { order = 4, isUI = false });
        scene.Attach(model);
        Assert.Equal(4, body.SortingOrder);
        Assert.Equal(4, hiddenRenderer.SortingOrder);
        Assert.Null(model.GetComponent<Canvas>());
    }

    private Text Label(Vector2 size, int fontSize)
    {
        var obj = scene.CreateObject("Label", isInterface: true);
        obj.RectTransform!.SizeDelta = size;
        var text = obj.AddComponent<Text>();
        text.FontSize = fontSize;
        return text;
    }
}
