namespace XNetWork;

/// <summary>Addresses the network code is configured with: the current scene's <see cref="NetAddresses"/>; the program sets them from its settings.</summary>
public static class NetSettings
{
    /// <summary>The handshake read time-out of a new connection, unless the program configures another.</summary>
    public static readonly TimeSpan DefaultReadTimeOut = TimeSpan.FromSeconds(10);

    /// <summary>How long the login server or the gate may stay silent during the handshake.</summary>
    public static TimeSpan ReadTimeOut
    {
        get => Addresses.ReadTimeOut;
        set => Writable.ReadTimeOut = value;
    }

    /// <summary>How long the game connection may carry nothing before its loss is reported; infinite (the default) for no limit.</summary>
    public static TimeSpan IdleLimit
    {
        get => Addresses.IdleLimit;
        set => Writable.IdleLimit = value;
    }

    /// <summary>How many times the boot script reconnects after a network error before it offers a retry button.</summary>
    public static int ReconnectTries
    {
        get => Addresses.ReconnectTries;
        set => Writable.ReconnectTries = value;
    }

    /// <summary>The version service, without a trailing slash.</summary>
    public static string VersionServiceUrl
    {
        get => Addresses.VersionServiceUrl;
        set => Writable.VersionServiceUrl = value;
    }

    /// <summary>The six built-in content-delivery base URLs, in order; each ends in the content marker.</summary>
    public static IReadOnlyList<string> CdnUrls
    {
        get => Addresses.CdnUrls;
        set => Writable.CdnUrls = value;
    }

    private static NetAddresses Addresses => KnightLane.Engine.Scene.Current?.Services.GetOrAdd<NetAddresses>() ?? new NetAddresses();

    private static NetAddresses Writable => KnightLane.Engine.Services.SceneServices.OfCurrentScene().GetOrAdd<NetAddresses>();
}
