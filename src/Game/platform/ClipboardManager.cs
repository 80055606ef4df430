using KnightLane.Engine;

/// <summary>Copies text to the system clipboard through the platform's clipboard, which the program installs.</summary>
public class ClipboardManager : Component
{
    /// <summary>The live component.</summary>
    public static ClipboardManager? Instance
    {
        get => KnightLane.Engine.Scene.Current?.Services.Instance<ClipboardManager>();
        set => KnightLane.Engine.Services.SceneServices.OfCurrentScene().SetInstance(value);
    }

    /// <summary>The current scene's platform clipboard (<see cref="KnightLane.Engine.Services.SceneServices.Clipboard"/>); the desktop program sets it. Without one the text is only kept.</summary>
    public static Action<string>? PlatformClipboard
    {
        get => KnightLane.Engine.Scene.Current?.Services.Clipboard;
        set => KnightLane.Engine.Services.SceneServices.OfCurrentScene().Clipboard = value;
    }

    /// <summary>The text of the current scene's last copy.</summary>
    public static string LastCopied => KnightLane.Engine.Scene.Current?.Services.Find<CopiedText>()?.Text ?? string.Empty;

    /// <summary>Puts <paramref name="input"/> on the clipboard; true.</summary>
    public bool CopyToClipboard(string input)
    {
        Scene.Services.GetOrAdd<CopiedText>().Text = input;
        Scene.Services.Clipboard?.Invoke(input);
        return true;
    }

    protected override void Awake() => Scene.Services.SetInstance(this);

    protected override void OnDestroy()
    {
        Scene.Services.ClearInstance(this);
    }

    private sealed class CopiedText
    {
        public string Text { get; set; } = string.Empty;
    }
}
