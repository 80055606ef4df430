using KnightLane.Engine;

/// <summary>Copies text to the system clipboard through the platform's clipboard, which the program installs.</summary>
public class ClipboardManager : Component
{
    /// <summary>The live component.</summary>
    public static ClipboardManager? Instance;

    /// <summary>The platform's clipboard; the desktop program sets it. Without one the text is only kept.</summary>
    public static Action<string>? PlatformClipboard { get; set; }

    /// <summary>The text of the last copy.</summary>
    public static string LastCopied { get; private set; } = string.Empty;

    /// <summary>Puts <paramref name="input"/> on the clipboard; true.</summary>
    public bool CopyToClipboard(string input)
    {
        LastCopied = input;
        PlatformClipboard?.Invoke(input);
        return true;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
