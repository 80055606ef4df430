namespace XNetWork;

/// <summary>A scene's network settings: the version service, the six content-delivery bases, the handshake time-out and the reconnects.</summary>
public sealed class NetAddresses
{
    /// <summary>How long the login server or the gate may stay silent during the handshake.</summary>
    public TimeSpan ReadTimeOut { get; set; } = NetSettings.DefaultReadTimeOut;

    public TimeSpan IdleLimit { get; set; } = Timeout.InfiniteTimeSpan;

    /// <summary>How many times the boot script reconnects after a network error before it offers a retry button.</summary>
    public int ReconnectTries { get; set; } = 8;

    /// <summary>The version service, without a trailing slash.</summary>
    public string VersionServiceUrl { get; set; } = "http://127.0.0.1:5001";

    /// <summary>The six built-in content-delivery base URLs, in order; each ends in the content marker.</summary>
    public IReadOnlyList<string> CdnUrls { get; set; } =
        [.. Enumerable.Range(1, 6).Select(i => $"http://127.0.0.1:5002/cdn{i}/{AppConst.CdnPath}")];
}
