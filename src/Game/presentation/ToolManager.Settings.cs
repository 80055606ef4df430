using KnightLane.Engine.Services;

public partial class ToolManager
{
    private SettingsStore? settings;

    /// <summary>The persistent settings store the operations use; the program's store unless one is set here.</summary>
    public SettingsStore? Settings
    {
        get => settings ?? SettingsStore.Current;
        set => settings = value;
    }

    /// <summary>The stored text of <paramref name="key"/>, "" when absent.</summary>
    public string GetString(string key) => Store().GetString(key, "");

    public void SetString(string key, string value) => Store().SetString(key, value);

    /// <summary>The stored integer of <paramref name="key"/>, 0 when absent.</summary>
    public int GetInt(string key) => Store().GetInt(key, 0);

    public void SetInt(string key, int value) => Store().SetInt(key, value);

    /// <summary>The stored float of <paramref name="key"/>, 0 when absent.</summary>
    public float GetFloat(string key) => Store().GetFloat(key, 0f);

    public void SetFloat(string key, float value) => Store().SetFloat(key, value);

    private SettingsStore Store() => Settings ?? throw new InvalidOperationException("no settings store is open");
}
