namespace KnightLane.DevServer.Packing;

/// <summary>One bundle of a pack plan: its name (its path below the platform folder), its files and the bundles it depends on.</summary>
public sealed class PackBundle
{
    public string Name { get; set; } = "";

    public List<string> Files { get; set; } = [];

    public List<string> Dependencies { get; set; } = [];
}
