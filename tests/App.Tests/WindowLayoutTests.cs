using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using KnightLane.Engine.Backends;

namespace KnightLane.App.Tests;

/// <summary>
/// The battle in the real window, driven through every overlay state at three window sizes by a played-back input
/// file: in every frame the window drew, as it reports the rectangles it drew, no two interface elements cover each
/// other, all stay on the screen, and the world (what flies in it included) is drawn first, clipped to a band that
/// leaves the counters and the help line alone.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class WindowLayoutTests : IDisposable
{
    private static readonly (int W, int H)[] Sizes = [(1280, 720), (960, 540), (720, 1000)];

    // The rows that are the interface's own: the world's band never reaches them.
    private static readonly string[] Rows = ["Canvas/Hud", "Canvas/Help", "Canvas/Session", "Canvas/Score/", "Canvas/Title", "Canvas/Status", "Game/TopUI/Status", "Game/TopUI/Rally"];

    // What sits at the bottom of the world and in its corners: no shot is drawn over it.
    private static readonly string[] Bottom = ["Canvas/Hand", "Canvas/Energy", "Canvas/Notice", "Canvas/Speed", "Canvas/EnemyEnergy", "JoystickCanvas/"];

    // Shots placed where a missed one flies on: in the air over the board (drawn), under the ground, past its near
    // edge, beside the board (none drawn).
    private const string Probes = """

        local probeShots
        local laidOut = update
        function update()
            laidOut()
            if probeShots == nil then
                probeShots = {}
                for _, p in ipairs({ { "inside", 20, 2, 6 }, { "under", 20, -1.5, 3 }, { "near", 20, 0.5, -2.5 }, { "beside", -6, 1, 6 } }) do
                    local obj = Native.AssetManager.StaticInstantiateAtPath("battle/units/Arrow", nil)
                    obj.Name = "probe-" .. p[1]
                    obj.Transform.Position = Native.System.Numerics.Vector3(p[2], p[3], p[4])
                    probeShots[#probeShots + 1] = obj
                end
            end
        end
        """;

    private readonly string folder = Directory.CreateTempSubdirectory("knightlane-window-layout-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public async Task No_two_drawn_elements_cover_each_other_in_any_state_at_any_size()
    {
        string content = Path.Combine(folder, "content");
        CopyContent(content);
        // A battle called after four seconds of game time: the winner panel comes within the run.
        string balance = Path.Combine(content, "warresource", "luascripts", "battle", "balance.lua.txt");
        File.WriteAllText(balance, TimeLimit().Replace(File.ReadAllText(balance), "timeLimit = 4,"));
        File.AppendAllText(Path.Combine(content, "warresource", "luascripts", "battle", "layout.lua.txt"), Probes);
        string replay = Path.Combine(folder, "states.txt");
        File.WriteAllText(replay, States());
        string drawn = Path.Combine(folder, "drawn.txt");

        var (code, output) = await ProgramRunner.Run(
            new Dictionary<string, string> { ["KNIGHTLANE_DrawnLayoutFile"] = drawn },
            "--content", content, "--replay", replay, "--data", Path.Combine(folder, "data"));

        Assert.True(code == 0, output);
        var seen = new HashSet<string>();
        foreach (var frame in Frames(drawn))
        {
            if (frame.Screen != frame.Window)
            {
                continue; // the window is still taking the recorded size
            }
            Check(frame);
            seen.UnionWith(States(frame).Select(state => $"{state} at {frame.Window.W}x{frame.Window.H}"));
        }
        var missing = Sizes.SelectMany(s => new[] { "the start menu", "the battle", "the shot over the board", "the frame figures", "paused", "paused over the rally banner", "the Esc menu", "the winner panel", "paused over the winner panel" }
            .Select(state => $"{state} at {s.W}x{s.H}")).Where(s => !seen.Contains(s)).ToList();
        Assert.True(missing.Count == 0, "never drawn: " + string.Join(", ", missing));
    }

    [DisplayFact]
    public async Task The_update_panel_and_the_quit_question_keep_clear_of_the_start_menu_and_the_skirmish_title()
    {
        // The content switch on: the update's panel shows while the start menu is already up.
        var update = new Replay("KnightLane replay 1\nseed 7\nscene battle\ngamemode true\nstep 0.033333335\ndifficulty player:normal\nmenu true\n");
        update.Hold(Sizes[0], 40);
        // The skirmish: Esc asks whether to quit, N goes back, at each size.
        var skirmish = new Replay("KnightLane replay 1\nseed 7\nscene skirmish\ngamemode false\nstep 0.033333335\n");
        foreach (var size in Sizes)
        {
            skirmish.Hold(size, 8);
            skirmish.Hold(size, 6, "Escape");
            skirmish.Hold(size, 4, "N");
        }
        var runs = new[] { ("update", update), ("skirmish", skirmish) }.Select(async run =>
        {
            string replay = Path.Combine(folder, run.Item1 + ".txt");
            await File.WriteAllTextAsync(replay, run.Item2.ToString());
            string drawn = Path.Combine(folder, run.Item1 + "-drawn.txt");
            var (code, output) = await ProgramRunner.Run(
                new Dictionary<string, string> { ["KNIGHTLANE_DrawnLayoutFile"] = drawn },
                "--replay", replay, "--data", Path.Combine(folder, run.Item1 + "-data"));
            Assert.True(code == 0, output);
            return Frames(drawn);
        }).ToList();
        var seen = new HashSet<string>();
        foreach (var frame in (await Task.WhenAll(runs)).SelectMany(frames => frames).Where(f => f.Screen == f.Window))
        {
            Check(frame);
            seen.UnionWith(States(frame).Select(state => $"{state} at {frame.Window.W}x{frame.Window.H}"));
        }
        var wanted = Sizes.Select(s => $"the quit question over the skirmish at {s.W}x{s.H}").Prepend($"the update over the start menu at {Sizes[0].W}x{Sizes[0].H}");
        var missing = wanted.Where(s => !seen.Contains(s)).ToList();
        Assert.True(missing.Count == 0, "never drawn: " + string.Join(", ", missing));
    }

    private static IEnumerable<string> States(Frame frame)
    {
        bool Has(string name) => frame.Elements.Any(e => e.Name == name || e.Name.StartsWith(name + "/", StringComparison.Ordinal));
        bool winner = Has("Canvas/Banner");
        bool menu = Has("MenuCanvas/Pause");
        bool paused = frame.Elements.Any(e => e.Kind == "panel" && e.Name == "notice");
        if (Has("MenuCanvas/Start"))
        {
            yield return "the start menu";
        }
        if (Has("Canvas/Hand") && !winner && !menu && !paused)
        {
            yield return "the battle";
        }
        if (frame.Elements.Any(e => e.Kind == "panel" && e.Name == "stats"))
        {
            yield return "the frame figures";
        }
        if (paused && !menu)
        {
            yield return winner ? "paused over the winner panel" : "paused";
        }
        if (paused && frame.Elements.Any(e => e.Kind == "sprite" && e.Name == "Game/RallyBanner"))
        {
            yield return "paused over the rally banner";
        }
        if (frame.Elements.Any(e => e.Kind == "shot" && e.Name == "probe-inside"))
        {
            yield return "the shot over the board";
        }
        if (Has("Game/TopUI/Update") && Has("MenuCanvas/Start"))
        {
            yield return "the update over the start menu";
        }
        if (Has("Canvas/Title") && frame.Elements.Any(e => e.Kind == "panel" && e.Name == "notice"))
        {
            yield return "the quit question over the skirmish";
        }
        if (menu)
        {
            yield return "the Esc menu"; // a battle that is over keeps Esc for nothing
        }
        if (winner && !paused)
        {
            yield return "the winner panel";
        }
    }

    private static void Check(Frame frame)
    {
        string at = $"frame {frame.Number} ({frame.Window.W}x{frame.Window.H})";
        var screen = new ScreenRect(0, 0, frame.Window.W, frame.Window.H);
        Assert.True(frame.World is not null && frame.Elements.Count > 0 && frame.WorldFirst, $"{at}: the world is not drawn first, clipped to its band");
        var world = frame.World!.Value;
        Assert.True(screen.Contains(world), $"{at}: the world's band {world} leaves the screen");
        foreach (var shot in frame.Elements.Where(e => e.Kind == "shot"))
        {
            Assert.True(shot.Name == "probe-inside" || !shot.Name.StartsWith("probe-", StringComparison.Ordinal), $"{at}: {shot.Name} is drawn off the board");
            Assert.True(world.Contains(shot.Rect), $"{at}: the shot {shot.Name} {shot.Rect} leaves the world's band {world}");
            foreach (var under in frame.Elements.Where(e => e.Kind != "shot" && Bottom.Any(b => e.Name.StartsWith(b, StringComparison.Ordinal)) && e.Rect.Overlaps(shot.Rect)))
            {
                Assert.Fail($"{at}: the shot {shot.Name} {shot.Rect} is drawn under {under.Name} {under.Rect}");
            }
        }
        var elements = frame.Elements.Where(e => e.Kind != "shot" && !e.Name.StartsWith("Canvas/Numbers", StringComparison.Ordinal)).ToList();
        foreach (var row in elements.Where(e => Rows.Any(r => e.Name == r || (r.EndsWith('/') && e.Name.StartsWith(r, StringComparison.Ordinal)))))
        {
            Assert.False(row.Rect.Overlaps(world), $"{at}: {row.Name} {row.Rect} lies in the world's band {world}");
        }
        for (int i = 0; i < elements.Count; i++)
        {
            var a = elements[i];
            Assert.True(screen.Contains(a.Rect), $"{at}: {a.Name} {a.Rect} leaves the screen");
            for (int k = i + 1; k < elements.Count; k++)
            {
                var b = elements[k];
                bool family = b.Name.StartsWith(a.Name + "/", StringComparison.Ordinal) || a.Name.StartsWith(b.Name + "/", StringComparison.Ordinal);
                Assert.False(!family && a.Rect.Overlaps(b.Rect), $"{at}: {a.Kind} {a.Name} {a.Rect} and {b.Kind} {b.Name} {b.Rect} cover each other");
            }
        }
    }

    /// <summary>
    /// The input: the start menu at each size, Enter, then at each size the battle, F3, P (paused), P, Esc (the menu),
    /// Esc and F3 again, a wait for the battle's end, and the same round over the winner panel (where Esc does nothing).
    /// </summary>
    private static string States()
    {
        var replay = new Replay("KnightLane replay 1\nseed 7\nscene battle\ngamemode false\nstep 0.033333335\ndifficulty player:normal\nmenu true\n");
        void Round()
        {
            foreach (var size in Sizes)
            {
                foreach (string? key in new[] { null, "F3", "P", "P", "Escape", "Escape", "F3" })
                {
                    replay.Hold(size, 6, key);
                }
            }
        }
        foreach (var size in Sizes)
        {
            replay.Hold(size, 20);
        }
        replay.Hold(Sizes[0], 6, "Enter");
        Round();
        replay.Hold(Sizes[0], 75);
        Round();
        return replay.ToString();
    }

    /// <summary>A played-back input file: each hold keeps the window at a size for some steps, with a key tapped at its start.</summary>
    private sealed class Replay(string header)
    {
        private readonly StringBuilder text = new(header);
        private int step;

        public void Hold((int W, int H) size, int steps, string? key = null)
        {
            string Line(string keys) => string.Create(CultureInfo.InvariantCulture, $"mouse 2 2 delta 0 0 scroll 0 buttons 0 0 0 screen {size.W} {size.H} focus 1 held {keys} down {keys}\n");
            text.Append(step).Append(' ').Append(Line(key ?? "-"));
            if (key is not null)
            {
                text.Append(step + 1).Append(' ').Append(Line("-"));
            }
            step += steps;
        }

        public override string ToString() => new StringBuilder().Append(text).Append("end ").Append(step).Append('\n').ToString();
    }

    private static List<Frame> Frames(string path)
    {
        var frames = new List<Frame>();
        Frame? frame = null;
        foreach (string line in File.ReadLines(path))
        {
            string[] p = line.Split(' ', 6);
            switch (p[0])
            {
                case "frame": // frame N screen W H window W H
                    var w = line.Split(' ');
                    frame = new Frame(I(w[1]), (I(w[3]), I(w[4])), (I(w[6]), I(w[7])));
                    break;
                case "end":
                    frames.Add(frame!);
                    break;
                default:
                    var rect = new ScreenRect(F(p[1]), F(p[2]), F(p[3]), F(p[4]));
                    if (p[0] == "world")
                    {
                        frame!.World = rect;
                        frame.WorldFirst = frame.Elements.Count == 0;
                    }
                    else
                    {
                        frame!.Elements.Add((p[0], p[5], rect));
                    }
                    break;
            }
        }
        return frames;
    }

    private static void CopyContent(string content)
    {
        string from = Path.Combine(AppContext.BaseDirectory, "Content");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(content, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static int I(string s) => (int)float.Parse(s, CultureInfo.InvariantCulture);

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"timeLimit = \d+,")]
    private static partial Regex TimeLimit();

    private sealed record Frame(int Number, (int W, int H) Screen, (int W, int H) Window)
    {
        public ScreenRect? World { get; set; }

        public bool WorldFirst { get; set; }

        public List<(string Kind, string Name, ScreenRect Rect)> Elements { get; } = [];
    }
}
