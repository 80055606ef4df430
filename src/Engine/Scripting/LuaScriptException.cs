using System.Text.RegularExpressions;

namespace KnightLane.Engine.Scripting;

/// <summary>
/// A script error that reached native code: a syntax or run-time error, the runaway guard,
/// or a native method failing inside a script (then <see cref="Exception.InnerException"/>).
/// </summary>
public sealed partial class LuaScriptException : Exception
{
    /// <summary>Creates the exception from Lua's full error text, e.g. "name:12: message".</summary>
    public LuaScriptException(string luaError, string? traceback = null, Exception? inner = null)
        : base(luaError, inner)
    {
        LuaTraceback = traceback;
        var match = PositionPattern().Match(luaError);
        if (match.Success)
        {
            ChunkName = match.Groups["chunk"].Value;
            Line = int.Parse(match.Groups["line"].ValueSpan, System.Globalization.CultureInfo.InvariantCulture);
            LuaMessage = match.Groups["message"].Value;
        }
        else
        {
            LuaMessage = luaError;
        }
    }

    /// <summary>Chunk the error was raised in ("name" of a chunk loaded as "@name"), or null when the error carries no position.</summary>
    public string? ChunkName { get; }

    /// <summary>Line of the error in <see cref="ChunkName"/>, or 0 when unknown.</summary>
    public int Line { get; }

    /// <summary>The error text without its leading "chunk:line: " position.</summary>
    public string LuaMessage { get; }

    /// <summary>Lua's stack traceback at the point of the error, when one was taken.</summary>
    public string? LuaTraceback { get; }

    [GeneratedRegex(@"^(?<chunk>[^\r\n]+?):(?<line>\d+): (?<message>.*)$", RegexOptions.Singleline)]
    private static partial Regex PositionPattern();
}
