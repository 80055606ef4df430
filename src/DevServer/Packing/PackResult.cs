namespace KnightLane.DevServer.Packing;

/// <summary>What a pack run wrote: the platform folders and, per platform, the version list entries (path to SHA-256).</summary>
public sealed record PackResult(IReadOnlyList<string> PlatformFolders, IReadOnlyList<KeyValuePair<string, string>> Versions);
