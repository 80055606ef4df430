namespace XNetWork;

/// <summary>Addresses the network code is configured with; the program sets them from its settings.</summary>
public static class NetSettings
{
    /// <summary>The version service, without a trailing slash.</summary>
    public static string VersionServiceUrl { get; set; } = "http://127.0.0.1:5001";

    /// <summary>The six built-in content-delivery base URLs, in order; each ends in the content marker.</summary>
    public static IReadOnlyList<string> CdnUrls { get; set; } =
        [.. Enumerable.Range(1, 6).Select(i => $"http://127.0.0.1:5002/cdn{i}/voskar9")];
}
