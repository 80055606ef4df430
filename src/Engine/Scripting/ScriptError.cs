namespace KnightLane.Engine.Scripting;

/// <summary>One script error as the error panel shows it: where it was called, the script file and line, the message, the full text and how often it came.</summary>
public sealed record ScriptError(string Where, string File, int Line, string Message, string Details, int Count)
{
    /// <summary>"file:line: message", or the message alone when the error carries no position.</summary>
    public string Title => File.Length > 0 ? $"{File}:{Line}: {Message}" : Message;
}
