/*
 * Plays a seeded battle at one window size and drives it through interface states that pile up,
 * checking the layout after each. Check gathers the drawn rectangles from Elements, adds those
 * OverlayLayout computes for the window's own panels, and tests them against the screen, the
 * world's band and each other. All rectangles compared are measured from the top of the screen
 * downward. The helpers work on the shared scene field, so the test must create the scene before
 * calling them.
 */
using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.Backends;
using KnightLane.Engine.Input;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.UI;

namespace KnightLane.App.Tests;

/// <summary>
/// The battle's interface and the window's own panels in every state they can be in together (a unit selected, the
/// winner panel, paused with the quit question, the frame figures), at several window sizes: no two of them cover
/// each other, all stay on the screen, and the world's band leaves the counters and the help line alone.
/// </summary>
public sealed class BattleLayoutTests : IDisposable
{
    private const float Step = 1f / 30f;
    /// <summary>
    /// Fixed text instead of live figures, so the measured panel has the same size in each run.
    /// </summary>
    private static readonly string[] StatsLines = ["30 fps  frame 33.3 ms", "logic 0.42  draw 11.87 ms", "1412 prims  196.4k verts  61 ui"];
    private readonly string data = Directory.CreateTempSubdirectory("kl-battle-layout").FullName;
    /// <summary>
    /// Null until the test creates it; Dispose allows for that, so a failure before then still
    /// removes the data directory.
    /// </summary>
    private Scene? scene;

    public void Dispose()
    {
        if (scene is not null)
        {
            scene.Services.Lua?.AdoptCurrentThread();
            GameBootstrap.Release(scene);
        }
        // Deleted last, after the scene that was given this directory has been released.
        Directory.Delete(data, true);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    public void No_two_elements_cover_each_other_in_any_state(int width, int height)
    {
        scene = GameBootstrap.CreateScene(Path.Combine(AppContext.BaseDirectory, "Content"), data);
        // Screen size, text measure and seed are set before the battle loads, so it starts with
        // them.
        scene.ScreenSize = new Vector2(width, height);
        // The window font's measure, near enough: its letters are about 0.55 of the size wide.
        scene.Services.MeasureText = static (text, size) => new Vector2(text.Length * size * 0.55f, size);
        scene.Random.Seed(3);
        GameBootstrap.LoadScene(scene, "battle");
        var overlay = new WindowOverlay();
        scene.AddSystem(new WindowControls(overlay, () => true, pauseOnFocusLoss: false, quit: () => { }));
        while (scene.Time.Time < 6)
        {
            scene.Tick(Step);
        }

        Check("the battle", overlay);
        Assert.True(KnightClick.SelectOne(scene), "a unit is selected");
        Assert.True(Child("Selection").ActiveSelf, "a selected unit shows its panel");
        Check("a unit selected", overlay);
        // Needs no tick: Check hands the figures to the layout itself while this flag is set.
        overlay.ShowFrameStats = true;
        Check("a unit selected, the frame figures", overlay);
        // Shown directly instead of playing on to a win; the selection and the frame figures stay
        // on, so this state includes all three.
        Child("Banner").SetActive(true);
        scene.Tick(Step);
        Check("the winner panel, a unit selected, the frame figures", overlay);
        Press(Key.P);
        Check("paused over the winner panel", overlay);
        Press(Key.Escape);
        Assert.True(scene.Find("MenuCanvas")!.Transform.Find("Pause")!.SceneObject.ActiveInHierarchy, "Esc opens the battle's menu");
        Check("the Esc menu over the winner panel", overlay);
    }

    private void Check(string state, WindowOverlay overlay)
    {
        var camera = Camera.Main!;
        var screen = scene!.ScreenSize;
        // What remains between the two insets: with 720 rows and insets of 60 and 100, it starts
        // at row 60 and is 560 high, above the required 432.
        var world = new ScreenRect(0, camera.InsetTop, screen.X, screen.Y - camera.InsetTop - camera.InsetBottom);
        Assert.True(world.Height > screen.Y * 0.6f, $"{state}: the world's band is {world.Height} of {screen.Y} rows");
        var measure = scene.Services.MeasureText;
        var elements = Elements();
        // Only images are passed to the layout as panels; texts are still held against its results
        // in the pair test below.
        var panels = elements.Where(e => e.Image).Select(e => e.Rect).ToList();
        var layout = OverlayLayout.Compute(screen.X, screen.Y, camera.InsetTop, camera.InsetBottom, overlay.ShowFrameStats ? StatsLines : null,
            overlay.Notice, overlay.Prompt, (text, size) => measure(text, size).X, panels);
        var rows = elements.Where(e => e.Name is "Canvas/Hud" or "Canvas/Help" or "Canvas/Session" || e.Name.StartsWith("Canvas/Score/", StringComparison.Ordinal)).ToList();
        // Without this, renamed canvas objects would leave the loop empty and the band check would
        // pass untested.
        Assert.NotEmpty(rows);
        foreach (var (name, rect, _) in rows)
        {
            Assert.False(rect.Overlaps(world), $"{state}: {name} {rect} lies in the world's band {world}");
        }
        if (layout.Stats is { } stats)
        {
            elements.Add(("the frame figures", stats, false));
        }
        if (layout.Notice is { } notice)
        {
            elements.Add(("the notice", notice, false));
        }
        var whole = new ScreenRect(0, 0, screen.X, screen.Y);
        for (int i = 0; i < elements.Count; i++)
        {
            Assert.True(whole.Contains(elements[i].Rect), $"{state}: {elements[i].Name} {elements[i].Rect} leaves the {screen.X}x{screen.Y} screen");
            for (int k = i + 1; k < elements.Count; k++)
            {
                var (a, ra, _) = elements[i];
                var (b, rb, _) = elements[k];
                // An element may lie over its own ancestor, as Canvas/Hand/Card over Canvas/Hand.
                // The added slash keeps Canvas/HandBar from counting as a child of Canvas/Hand,
                // and siblings with equal names are still compared.
                bool family = b.StartsWith(a + "/", StringComparison.Ordinal) || a.StartsWith(b + "/", StringComparison.Ordinal);
                Assert.False(!family && ra.Overlaps(rb), $"{state}: {a} {ra} and {b} {rb} cover each other");
            }
        }
    }

    /// <summary>The drawn area of every visible interface element but the damage numbers: a text's own lines, an image's rectangle.</summary>
    private List<(string Name, ScreenRect Rect, bool Image)> Elements()
    {
        var screen = scene!.ScreenSize;
        var list = new List<(string, ScreenRect, bool)>();
        foreach (var g in new CanvasOrder().Graphics(scene))
        {
            if (g.SceneObject.RectTransform is not { } rect || !g.SceneObject.ActiveInHierarchy || !g.Enabled || g.color.A <= 0)
            {
                continue;
            }
            string name = PathOf(g.SceneObject.Transform);
            if (name.StartsWith("Canvas/Numbers", StringComparison.Ordinal))
            {
                continue;
            }
            var (min, size) = rect.GetScreenRect(screen);
            // GetScreenRect counts rows from the bottom, so the top edge is flipped: on a 720-row
            // screen, a minimum of 20 and a height of 100 give 600.
            float top = screen.Y - (min.Y + size.Y);
            if (g is Text text)
            {
                if (text.text.Length == 0)
                {
                    continue;
                }
                // The text's measured size, not its box, is used, so text spilling out of its box
                // is caught and empty room in the box is ignored.
                var drawn = text.PreferredSize;
                // The alignment value counts row by row in threes: 5 gives column 2 and row 1, the
                // right edge at middle height.
                int col = (int)text.alignment % 3;
                int row = (int)text.alignment / 3;
                // Centred in a box 200 wide starting at 100, a text 80 wide starts at 160, and one
                // 260 wide starts at 70, left of the box.
                float x = col switch { 0 => min.X, 1 => min.X + ((size.X - drawn.X) / 2), _ => min.X + size.X - drawn.X };
                float y = row switch { 0 => top, 1 => top + ((size.Y - drawn.Y) / 2), _ => top + size.Y - drawn.Y };
                list.Add((name, new ScreenRect(x, y, drawn.X, drawn.Y), false));
            }
            else
            {
                list.Add((name, new ScreenRect(min.X, top, size.X, size.Y), true));
            }
        }
        return list;
    }

    /// <summary>A child of the battle's canvas, shown or not.</summary>
    private SceneObject Child(string name) => scene!.Find("Canvas")!.Transform.Find(name)!.SceneObject;

    /// <summary>
    /// Joins the names from the root down with slashes; the name filters and the family test rely
    /// on this form.
    /// </summary>
    private static string PathOf(Transform t) => t.Parent is { } p ? PathOf(p) + "/" + t.SceneObject.Name : t.SceneObject.Name;

    /// <summary>
    /// One tick sees the key down and one sees it up, so the next press starts from a released key.
    /// </summary>
    private void Press(Key key)
    {
        scene!.Input.SetKey(key, true);
        scene.Tick(Step);
        scene.Input.SetKey(key, false);
        scene.Tick(Step);
    }
}
