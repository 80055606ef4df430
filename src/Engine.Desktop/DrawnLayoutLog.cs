using System.Globalization;
using System.Text;
using KnightLane.Engine.Backends;

namespace KnightLane.Engine.Desktop;

/// <summary>
/// Writes what drawn frames put where, for checking the window's layout from outside: a block for every frame whose
/// set of drawn elements or whose size differs from the last block's. A block is "frame N screen W H window W H", then
/// the lines in drawing order, each "KIND X Y WIDTH HEIGHT NAME" in pixels from the top-left corner: "world" (the band
/// the world is clipped to, drawn first), "sprite" (the part of the band a world sprite covers) and "shot" (around an
/// object on the projectile layer as drawn, unclipped), "image" and "text" (the interface's elements, by their path in the scene;
/// a text's rectangle is that of its drawn lines), "panel" (the window's own: "stats", "notice"), then "end".
/// </summary>
internal sealed class DrawnLayoutLog : IDisposable
{
    private readonly StreamWriter writer;
    private readonly List<(string Kind, ScreenRect Rect, string Name)> entries = [];
    private readonly StringBuilder names = new();
    private string lastNames = "";

    /// <summary>Starts the file at <paramref name="path"/>, replacing one there.</summary>
    public DrawnLayoutLog(string path)
    {
        writer = new StreamWriter(path, append: false, new UTF8Encoding(false));
    }

    public void Add(string kind, ScreenRect rect, string name)
    {
        entries.Add((kind, rect, name));
        names.Append(kind).Append(' ').Append(name).Append('\n');
    }

    /// <summary>Ends the frame: writes its block when it differs from the last one written, then starts the next.</summary>
    public void FrameDrawn(long frame, float screenWidth, float screenHeight, int windowWidth, int windowHeight)
    {
        var c = CultureInfo.InvariantCulture;
        names.Append(c, $"{screenWidth}x{screenHeight}/{windowWidth}x{windowHeight}");
        string now = names.ToString();
        if (now != lastNames)
        {
            lastNames = now;
            writer.WriteLine(string.Create(c, $"frame {frame} screen {screenWidth} {screenHeight} window {windowWidth} {windowHeight}"));
            foreach (var (kind, r, name) in entries)
            {
                writer.WriteLine(string.Create(c, $"{kind} {r.X:0.#} {r.Y:0.#} {r.Width:0.#} {r.Height:0.#} {name}"));
            }
            writer.WriteLine("end");
            writer.Flush();
        }
        entries.Clear();
        names.Clear();
    }

    /// <summary>The path of an interface element in the scene, "Canvas/Hand/1".</summary>
    public static string PathOf(Transform t) => t.Parent is { } p ? PathOf(p) + "/" + t.SceneObject.Name : t.SceneObject.Name;

    public void Dispose() => writer.Dispose();
}
