namespace Tools;

/// <summary>Where local content lives: a root folder and the content path below it.</summary>
public sealed class PathInfo
{
    public string rootPath = string.Empty;
    public string filePath = string.Empty;
}
