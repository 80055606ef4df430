using System.Globalization;
using KnightLane.Engine.Input;

namespace KnightLane.App;

/// <summary>A battle written by <see cref="InputRecorder"/>: its seed, settings and the input of each simulation step.</summary>
public sealed class InputReplay
{
    private readonly SortedList<int, InputFrame> changes;

    private InputReplay(int seed, string scene, bool gameMode, float fixedStep, int steps, SortedList<int, InputFrame> changes)
    {
        (Seed, Scene, GameMode, FixedStep, Steps, this.changes) = (seed, scene, gameMode, fixedStep, steps, changes);
    }

    /// <summary>The levels the battle was launched with (--difficulty), "normal" when the recording names none.</summary>
    public string Difficulty { get; private init; } = "normal";

    /// <summary>Whether the recorded run paused when the window lost the focus, as it was at its start; null when the recording does not say.</summary>
    public bool? PauseOnFocusLoss { get; private init; }

    /// <summary>Whether the recorded run opened with the start menu (its choices are in the recorded input).</summary>
    public bool Menu { get; private init; }

    public int Seed { get; }

    public string Scene { get; }

    public bool GameMode { get; }

    /// <summary>Seconds of game time per simulation step the battle was played with.</summary>
    public float FixedStep { get; }

    /// <summary>Simulation steps the battle ran.</summary>
    public int Steps { get; }

    /// <summary>The input of step <paramref name="step"/>: the last one recorded at or before it.</summary>
    public InputFrame At(int step)
    {
        var keys = changes.Keys;
        int lo = 0;
        int hi = keys.Count - 1;
        int found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (keys[mid] <= step)
            {
                found = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return found < 0 ? new InputFrame() : changes.Values[found];
    }

    /// <summary>Reads a recording.</summary>
    /// <exception cref="SettingsException">The file cannot be read or is not a whole recording (the line that is wrong is named).</exception>
    public static InputReplay Read(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"--replay: cannot read {path}: {e.Message}");
        }
        if (lines.Length == 0 || lines[0] != InputRecorder.Magic)
        {
            throw new SettingsException($"--replay: {path} is not a recording (expected the first line '{InputRecorder.Magic}')");
        }
        var header = new Dictionary<string, string>(StringComparer.Ordinal);
        var changes = new SortedList<int, InputFrame>();
        int? end = null;
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i];
            int space = line.IndexOf(' ', StringComparison.Ordinal);
            string first = space < 0 ? line : line[..space];
            string rest = space < 0 ? "" : line[(space + 1)..];
            try
            {
                if (int.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out int step))
                {
                    if (changes.Count > 0 && step <= changes.Keys[^1])
                    {
                        throw new FormatException($"step {step} comes after step {changes.Keys[^1]}");
                    }
                    changes.Add(step, InputFrame.Parse(rest));
                }
                else if (first == "end")
                {
                    end = int.Parse(rest, NumberStyles.None, CultureInfo.InvariantCulture);
                }
                else if (first.Length > 0)
                {
                    header[first] = rest;
                }
            }
            catch (FormatException e)
            {
                throw new SettingsException($"--replay: {path}, line {i + 1}: {e.Message}");
            }
        }
        if (end is not { } steps)
        {
            throw new SettingsException($"--replay: {path} has no 'end' line: the recorded run was cut short");
        }
        string Header(string key) => header.TryGetValue(key, out var v) ? v : throw new SettingsException($"--replay: {path} has no '{key}' line");
        if (!int.TryParse(Header("seed"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)
            || !float.TryParse(Header("step"), NumberStyles.Float, CultureInfo.InvariantCulture, out float fixedStep) || !(fixedStep > 0)
            || !bool.TryParse(Header("gamemode"), out bool gameMode))
        {
            throw new SettingsException($"--replay: {path}: the seed, step or gamemode line is not a number or true/false");
        }
        bool menu = header.TryGetValue("menu", out var shown) && bool.TryParse(shown, out bool m) && m;
        return new InputReplay(seed, Header("scene"), gameMode, fixedStep, steps, changes)
        {
            Difficulty = header.TryGetValue("difficulty", out var level) && level.Length > 0 ? level : "normal",
            Menu = menu,
            PauseOnFocusLoss = header.TryGetValue("pausefocus", out var pause) && bool.TryParse(pause, out bool p) ? p : null,
        };
    }
}
