using XNetWork;

/// <summary>
/// What the content delivery reads from the rest of the program, kept per scene (<see cref="ContentDeliveryState"/>):
/// the content mode switch (off as delivered; the network facade's <c>GameMode</c> reports it), the version record
/// that carries the CDN addresses, and the game-time clock in milliseconds that times the CDN probes.
/// </summary>
public static class ContentDelivery
{
    /// <summary>The content mode switch: with it off, the hot update does nothing and all content comes from the built-in store.</summary>
    public static bool GameMode
    {
        get => State?.GameMode ?? false;
        set => Writable.GameMode = value;
    }

    /// <summary>The current version record, or null while there is none yet.</summary>
    public static Func<VersionInfo?> VersionData
    {
        get => State?.VersionData ?? (static () => null);
        set => Writable.VersionData = value;
    }

    /// <summary>The clock that times the CDN probes, in milliseconds: monotonic real time unless a test sets another.</summary>
    public static Func<long> ProbeClockMilliseconds
    {
        get => State?.ProbeClockMilliseconds ?? (static () => KnightLane.Engine.Net.NetworkClock.Milliseconds);
        set => Writable.ProbeClockMilliseconds = value;
    }

    /// <summary>
    /// The public key (Base64 of its SubjectPublicKeyInfo, or PEM) that signed content lists must verify
    /// with; empty takes lists unauthenticated. Scripts cannot see or change it.
    /// </summary>
    [KnightLane.Engine.Scripting.ScriptHidden]
    public static string ContentPublicKey
    {
        get => State?.ContentPublicKey ?? "";
        set => Writable.ContentPublicKey = value ?? "";
    }

    internal static ContentDeliveryState? State => KnightLane.Engine.Scene.Current?.Services.GetOrAdd<ContentDeliveryState>();

    internal static ContentDeliveryState Writable => KnightLane.Engine.Services.SceneServices.OfCurrentScene().GetOrAdd<ContentDeliveryState>();
}
