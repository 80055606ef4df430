using KnightLane.Engine.Scripting;
using XNetWork;

/// <summary>
/// What the content delivery reads from the rest of the program: the content mode switch (off as
/// delivered; the network facade's <c>GameMode</c> reports it), the version record that carries the
/// CDN addresses, and the game-time clock in milliseconds that times the CDN probes.
/// </summary>
public static class ContentDelivery
{
    /// <summary>The content mode switch: with it off, the hot update does nothing and all content comes from the built-in store.</summary>
    public static bool GameMode { get; set; }

    /// <summary>The current version record, or null while there is none yet.</summary>
    public static Func<VersionInfo?> VersionData { get; set; } = NetworkVersionData;

    /// <summary>Milliseconds of game time since start; stands still while the time scale is 0.</summary>
    public static Func<long> GameClockMilliseconds { get; set; } = Tools.DataHelper.UnixMSecondsNow;

    /// <summary>
    /// The public key (Base64 of its SubjectPublicKeyInfo, or PEM) that signed content lists must verify
    /// with; empty takes lists unauthenticated. Scripts cannot see or change it.
    /// </summary>
    [ScriptHidden]
    public static string ContentPublicKey { get; set; } = "";

    /// <summary>Puts the defaults back (the switch off, the network facade's version record, the scene's game time).</summary>
    public static void Reset()
    {
        GameMode = false;
        ContentPublicKey = "";
        VersionData = NetworkVersionData;
        GameClockMilliseconds = Tools.DataHelper.UnixMSecondsNow;
    }

    private static VersionInfo? NetworkVersionData() => TcpManager.Instance?.VersionData;
}
