namespace XNetWork;

/// <summary>A scene's network addresses: the version service and the six content-delivery bases.</summary>
public sealed class NetAddresses
{
    /// <summary>The version service, without a trailing slash.</summary>
    public string VersionServiceUrl { get; set; } = "http://127.0.0.1:5001";

    /// <summary>The six built-in content-delivery base URLs, in order; each ends in the content marker.</summary>
    public IReadOnlyList<string> CdnUrls { get; set; } =
        [.. Enumerable.Range(1, 6).Select(i => $"http://127.0.0.1:5002/cdn{i}/{AppConst.CdnPath}")];
}
