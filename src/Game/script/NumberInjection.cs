namespace Base;

/// <summary>An integer placed into a script's environment under a name.</summary>
[Serializable]
public sealed class NumberInjection
{
    public string name = "";
    public int value;
}
