using XNetWork;

/// <summary>A scene's content-delivery inputs: the content mode switch, the version record source and the probe clock.</summary>
public sealed class ContentDeliveryState
{
    public bool GameMode { get; set; }

    public Func<VersionInfo?> VersionData { get; set; } = static () => TcpManager.Instance?.VersionData;

    public Func<long> ProbeClockMilliseconds { get; set; } = static () => KnightLane.Engine.Net.NetworkClock.Milliseconds;

    /// <summary>The public key content lists must be signed with; empty when they need not be.</summary>
    [KnightLane.Engine.Scripting.ScriptHidden]
    public string ContentPublicKey { get; set; } = "";

    /// <summary>The platform name set for the content, or null for the platform's own.</summary>
    public string? PlatformOverride { get; set; }

    /// <summary>The bundle folder set for the content, or null for the persistent data folder's.</summary>
    public string? RootOverride { get; set; }

    /// <summary>Hosts ("scheme://host:port") of the version records the version service sent; lock it to use it.</summary>
    [KnightLane.Engine.Scripting.ScriptHidden]
    public HashSet<string> TrustedOrigins { get; } = new(StringComparer.Ordinal);
}
