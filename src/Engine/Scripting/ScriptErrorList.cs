using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;

namespace KnightLane.Engine.Scripting;

/// <summary>
/// The script errors of a run as a window shows them: fed with the log's error lines, it keeps the last few
/// distinct errors (a repeat raises its count) and whether the panel is showing; a new error shows it again.
/// </summary>
public sealed partial class ScriptErrorList
{
    /// <summary>How many distinct errors are kept, the newest first.</summary>
    public const int Kept = 5;

    private readonly Lock gate = new();
    private readonly List<ScriptError> errors = [];

    /// <summary>True from a new error until <see cref="Dismiss"/>.</summary>
    public bool Showing { get; private set; }

    /// <summary>The kept errors, newest first.</summary>
    public IReadOnlyList<ScriptError> Errors
    {
        get
        {
            lock (gate)
            {
                return [.. errors];
            }
        }
    }

    /// <summary>A log sink: script errors (lines carrying a script exception) are taken, everything else is left.</summary>
    public void Add(LogLevel level, string text)
    {
        if (level < LogLevel.Error || Parse(text) is not { } error)
        {
            return;
        }

        lock (gate)
        {
            int same = errors.FindIndex(e => e.Where == error.Where && e.File == error.File && e.Line == error.Line && e.Message == error.Message);
            if (same >= 0)
            {
                error = error with { Count = errors[same].Count + 1 };
                errors.RemoveAt(same);
            }
            else
            {
                Showing = true;
            }

            errors.Insert(0, error);
            if (errors.Count > Kept)
            {
                errors.RemoveAt(errors.Count - 1);
            }
        }
    }

    /// <summary>Hides the panel until the next new error.</summary>
    public void Dismiss() => Showing = false;

    /// <summary>Every kept error in full (with its traceback), for the clipboard.</summary>
    public string Details()
    {
        lock (gate)
        {
            return string.Join(Environment.NewLine + Environment.NewLine, errors.Select(e => $"{e.Title} (x{e.Count}){Environment.NewLine}{e.Details}"));
        }
    }

    /// <summary>The error of a log line written by <see cref="Logging.Log.Exception"/> for a script exception, or null.</summary>
    public static ScriptError? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int end = text.IndexOfAny(['\r', '\n']);
        Match m = FirstLine().Match(end < 0 ? text : text[..end]);
        if (!m.Success)
        {
            return null;
        }

        int line = m.Groups["line"].Success ? int.Parse(m.Groups["line"].ValueSpan, System.Globalization.CultureInfo.InvariantCulture) : 0;
        return new ScriptError(m.Groups["where"].Value, m.Groups["file"].Success ? m.Groups["file"].Value : "", line, m.Groups["message"].Value, text, 1);
    }

    [GeneratedRegex(@"^(?:(?<where>.*?): )?(?:[\w.]+\.)?LuaScriptException: (?:(?<file>[^\s:]+):(?<line>\d+): )?(?<message>.*)$")]
    private static partial Regex FirstLine();
}
