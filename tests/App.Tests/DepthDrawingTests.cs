using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.Rendering;

namespace KnightLane.App.Tests;

/// <summary>The window hides what stands behind a nearer object, whatever order the two are drawn in.</summary>
[Collection(WindowCollection.Name)]
public sealed class DepthDrawingTests : IDisposable
{
    // A red block standing on the ground and a blue one behind it, pressed into its back as a unit crowds a
    // wall, seen from above as the battle's camera sees the lane. The blue one comes last in the scene, so it
    // is drawn after the red one.
    private const string Scene = """
        {"objects": [
         {"name": "Main Camera", "tag": "MainCamera", "position": [0, 6, -7], "rotation": [40, 0, 0],
          "components": [{"type": "KnightLane.Engine.Rendering.Camera", "fieldOfView": 55}]},
         {"name": "Near", "position": [0, 1, 0], "scale": [4, 2, 2],
          "components": [{"type": "KnightLane.Engine.Rendering.MeshRenderer", "mesh": "Cube", "sharedMaterial": "warresource/materials/Near"}]},
         {"name": "Far", "position": [0, 0.55, 2.5], "scale": [2, 1, 4],
          "components": [{"type": "KnightLane.Engine.Rendering.MeshRenderer", "mesh": "Cube", "sharedMaterial": "warresource/materials/Far"}]}
        ]}
        """;

    private readonly string data = Directory.CreateTempSubdirectory("kl-depth").FullName;

    public void Dispose() => Directory.Delete(data, true);

    [DisplayFact]
    public async Task A_nearer_box_hides_a_farther_one_drawn_after_it()
    {
        string content = Path.Combine(data, "content");
        string materials = Path.Combine(content, "warresource", "materials");
        Directory.CreateDirectory(materials);
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(materials, "Near.mat"), """{ "shader": "Standard", "color": "#ff0000" }""");
        File.WriteAllText(Path.Combine(materials, "Far.mat"), """{ "shader": "Standard", "color": "#0000ff" }""");
        File.WriteAllText(Path.Combine(content, "scenes", "depth.scene"), Scene);
        string shot = Path.Combine(data, "depth.png");

        var (code, output) = await ProgramRunner.Run("--content", content, "--scene", "depth", "--screenshot", shot, "--data", data);

        Assert.True(code == 0, output);
        var image = PngImage.Read(shot);
        var project = Projector(image.Width, image.Height);
        var farTop = project(new Vector3(0, 1.06f, 4f)); // seen over the red block
        Assert.Equal((0, 0, 255), ((int, int, int))image[farTop.X, farTop.Y]);
        var wrong = new List<string>();
        for (float u = -1.6f; u <= 1.6f; u += 0.2f)
        {
            for (float v = 0.1f; v < 1.95f; v += 0.1f)
            {
                foreach (var world in new[] { new Vector3(u, v, -1.01f), new Vector3(u, 2.01f, v - 0.95f) }) // the front and the top face
                {
                    var (x, y) = project(world);
                    var (r, g, b) = image[x, y];
                    if (r < 230 || g > 25 || b > 25)
                    {
                        wrong.Add($"({x}, {y}) is {(r, g, b)}");
                    }
                }
            }
        }
        Assert.True(wrong.Count == 0, $"the red block's faces show something else at {wrong.Count} points: {string.Join(", ", wrong.Take(5))}");
    }

    /// <summary>Where a world point lands in the screenshot (top-left origin), through the scene's camera.</summary>
    private static Func<Vector3, (int X, int Y)> Projector(int width, int height)
    {
        var scene = new Scene(new KnightLane.Engine.Threading.MainThreadQueue()) { ScreenSize = new Vector2(width, height) };
        var obj = scene.CreateObject("Main Camera");
        obj.Transform.Position = new Vector3(0, 6, -7);
        obj.Transform.LocalEulerAngles = new Vector3(40, 0, 0);
        var camera = obj.AddComponent<Camera>();
        camera.fieldOfView = 55;
        return world =>
        {
            var p = camera.WorldToScreenPoint(world);
            return ((int)p.X, height - 1 - (int)p.Y);
        };
    }
}
