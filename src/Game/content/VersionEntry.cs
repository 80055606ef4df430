/// <summary>One line of a version list: the relative path of a content file and its version text.</summary>
public sealed record VersionEntry(string Path, string Version, string Line);
