// Deliberately in the global namespace, like the game's managers that scripts reach as Native.Name.Instance.
#pragma warning disable CA1050

/// <summary>A manager with a class-wide Instance, the way scripts find the game's managers.</summary>
public sealed class ScriptTestManager
{
    public static ScriptTestManager Instance { get; } = new();

    public static int Version = 3;

    /// <summary>Reached by scripts as Native.ScriptTestManager.Channel.</summary>
    public enum Channel
    {
        Login = 1,
        Game = 2,
    }

    public static string Greet(string name) => "hello " + name;

    public string? LastData { get; private set; }

    public int Requests { get; private set; }

    public void SendRequest(string module, string message, string data)
    {
        Requests++;
        LastData = data;
    }
}
