/*
 * Draws one scene in a child process and checks chosen pixels of its screenshot, each placed where
 * a single drawing rule decides the colour. The test writes the materials and the scene into a
 * temporary directory, runs the program, and reads the picture back through PngImage. Solid areas
 * are compared through Near, which allows small rounding differences, while the text is searched
 * for one exact green pixel. The sample points depend on the rectangles in Scene, so the two must
 * change together.
 */
namespace KnightLane.App.Tests;

/// <summary>The window draws the interface as the hit test sees it: canvas layers by sorting order, material tints, rich-text colours, the sky box.</summary>
[Collection(WindowCollection.Name)]
public sealed class InterfaceDrawingTests : IDisposable
{
    /// <summary>
    /// OnTop spans x 700 to 900 and y 400 to 600, Blue x 750 to 1050 and y 450 to 650, so they
    /// overlap. Nested is a child of Back, whose order is 0, and only its own order of 5 puts OnTop
    /// above Front, whose order is 2.
    /// </summary>
    private const string Scene = """
        {"objects": [
         {"name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10],
          "components": [{"type": "KnightLane.Engine.Rendering.Camera"},
                         {"type": "KnightLane.Engine.Rendering.Skybox", "material": "warresource/materials/Sky"}]},
         {"name": "Back", "ui": true, "components": [{"type": "KnightLane.Engine.UI.Canvas", "sortingOrder": 0}], "children": [
           {"name": "Red", "ui": true, "rect": {"anchor": [0, 0], "pivot": [0, 0], "position": [100, 400], "size": [300, 200]},
            "components": [{"type": "KnightLane.Engine.UI.Image", "color": "#ff0000"}]},
           {"name": "Faded", "ui": true, "rect": {"anchor": [0, 0], "pivot": [0, 0], "position": [150, 450], "size": [100, 100]},
            "components": [{"type": "KnightLane.Engine.UI.Image", "material": "warresource/materials/HalfWhite"}]},
           {"name": "Nested", "ui": true, "rect": {"anchor": [0, 0], "pivot": [0, 0], "position": [0, 0], "size": [1280, 720]},
            "components": [{"type": "KnightLane.Engine.UI.Canvas", "sortingOrder": 5, "overrideSorting": true}], "children": [
             {"name": "OnTop", "ui": true, "rect": {"anchor": [0, 0], "pivot": [0, 0], "position": [700, 400], "size": [200, 200]},
              "components": [{"type": "KnightLane.Engine.UI.Image", "color": "#ffff00"}]}]},
           {"name": "Rich", "ui": true, "rect": {"anchor": [0, 0], "pivot": [0, 0], "position": [100, 100], "size": [600, 100]},
            "components": [{"type": "KnightLane.Engine.UI.Text", "fontSize": 20, "alignment": "MiddleLeft",
              "text": "<color=#00ff00><size=60>HHHH</size></color>"}]}]},
         {"name": "Front", "ui": true, "components": [{"type": "KnightLane.Engine.UI.Canvas", "sortingOrder": 2}], "children": [
           {"name": "Blue", "ui": true, "rect": {"anchor": [0, 0], "pivot": [0, 0], "position": [750, 450], "size": [300, 200]},
            "components": [{"type": "KnightLane.Engine.UI.Image", "color": "#0000ff"}]}]}
        ]}
        """;

    private readonly string data = Directory.CreateTempSubdirectory("kl-ui").FullName;

    public void Dispose() => Directory.Delete(data, true);

    [DisplayFact]
    public async Task Layers_tints_rich_text_and_sky_show_in_the_window()
    {
        string content = Path.Combine(data, "content");
        string materials = Path.Combine(content, "warresource", "materials");
        Directory.CreateDirectory(materials);
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(materials, "Sky.mat"), """{ "shader": "Skybox", "color": "#402060" }""");
        File.WriteAllText(Path.Combine(materials, "HalfWhite.mat"), """{ "shader": "UI", "color": [1, 1, 1, 0.5] }""");
        File.WriteAllText(Path.Combine(content, "scenes", "look.scene"), Scene);
        string shot = Path.Combine(data, "look.png");

        var (code, output) = await ProgramRunner.Run("--content", content, "--scene", "look", "--screenshot", shot, "--data", data);

        Assert.True(code == 0, output);
        var image = PngImage.Read(shot);
        Near((0x40, 0x20, 0x60), image[10, 10]); // the sky box's colour behind everything
        // Scene rectangles measure y upward from the bottom and the image counts rows from the
        // top, so 720 - y converts between them in a 720-row screenshot: y 500 is row 220. This
        // point lies inside both OnTop and Blue.
        Near((255, 255, 0), image[800, 720 - 500]); // the nested canvas (order 5) over the front canvas (order 2)
        // x 1000 is right of OnTop's edge at 900, so Blue shows here uncovered.
        Near((0, 0, 255), image[1000, 720 - 620]);
        // White at alpha 0.5 over red leaves red at 255 and lifts green and blue to half of 255,
        // about 127.
        Near((255, 127, 127), image[200, 720 - 500]); // half-transparent material over red
        // y 420 is below Faded, which starts at 450, so the plain red shows.
        Near((255, 0, 0), image[300, 720 - 420]);
        // Glyph positions depend on the font, so the whole text rectangle is searched, rows 520 to
        // 619, and one pure green pixel is enough.
        bool green = false;
        for (int y = 720 - 200; y < 720 - 100 && !green; y++)
        {
            for (int x = 100; x < 700 && !green; x++)
            {
                green = image[x, y] == (0, 255, 0);
            }
        }
        Assert.True(green, "the coloured run of the rich text is not drawn in its colour");
    }

    /// <summary>
    /// Allows a difference of 3 in each channel, so a half blend passes whether it rounds to 127 or
    /// 128.
    /// </summary>
    private static void Near((int R, int G, int B) expected, (byte R, byte G, byte B) actual) =>
        Assert.True(
            Math.Abs(expected.R - actual.R) <= 3 && Math.Abs(expected.G - actual.G) <= 3 && Math.Abs(expected.B - actual.B) <= 3,
            $"expected about {expected}, got {actual}");
}
