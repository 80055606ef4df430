using KnightLane.Engine.Scripting;

namespace KnightLane.Engine.Tests.Scripting.Fixtures;

/// <summary>Makes native text from a script's string, returned once marked as text and once unmarked.</summary>
public sealed class TextMaker
{
    [ScriptText]
    public string Made(string text) => LuaBytes.ForDisplay(text);

    public string Plain(string text) => LuaBytes.ForDisplay(text);
}
