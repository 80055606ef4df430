namespace Base;

/// <summary>An integer placed into an animation or long-press script's environment under a name.</summary>
[Serializable]
public sealed class IntInjection
{
    public string name = "";
    public int value;
}
