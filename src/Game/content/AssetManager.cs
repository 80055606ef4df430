using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Logging;

/// <summary>
/// The asset service: content by name from the built-in store "warresource/". Placed once in the
/// scene; it records itself in <see cref="Instance"/> when created.
/// </summary>
public partial class AssetManager : Component
{
    public const string BuiltInFolder = "warresource/";

    public static AssetManager? Instance
    {
        get => KnightLane.Engine.Scene.Current?.Services.Instance<AssetManager>();
        set => KnightLane.Engine.Services.SceneServices.OfCurrentScene().SetInstance(value);
    }

    /// <summary>The text of the built-in text resource named by <paramref name="abName"/> cut before its last "."; "" when there is none.</summary>
    public string ReadFile(string abName) => ReadBuiltInText(abName);

    /// <summary>What <see cref="ReadFile"/> does, without needing the component (the script loader runs before any scene exists).</summary>
    public static string ReadBuiltInText(string abName)
    {
        ArgumentNullException.ThrowIfNull(abName);
        int dot = abName.LastIndexOf('.');
        if (dot < 0)
        {
            throw new ArgumentException($"ReadFile needs a name with an extension (\"name.ext\"), got '{abName}'", nameof(abName));
        }
        string name = abName[..dot];
        var text = ContentStore.Current?.Load<TextAsset>(BuiltInFolder + name);
        if (text is null)
        {
            Log.Info("ab name is:" + name);
            return "";
        }
        return text.Text;
    }

    protected override void Awake() => Scene.Services.SetInstance(this);
}
