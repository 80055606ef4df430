using KnightLane.Engine;
using KnightLane.Engine.Logging;

/// <summary>
/// A stand-in advertising platform for development and tests: it logs each call, keeps them in
/// <see cref="Calls"/> in order, and reports an interstitial loaded once <see cref="LoadFrames"/>
/// frames of the current scene have passed since it was requested.
/// </summary>
public sealed class DevelopmentAdService : IAdService
{
    private readonly List<string> calls = [];

    /// <summary>Frames from the request until an interstitial counts as loaded; half a second at 30 frames a second.</summary>
    public int LoadFrames { get; init; } = 15;

    /// <summary>The calls received, oldest first: "Initialize", "LoadInterstitial id", "Show id".</summary>
    public IReadOnlyList<string> Calls => calls;

    public void Initialize(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Record("Initialize");
        onComplete();
    }

    public IInterstitialAd LoadInterstitial(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        Record("LoadInterstitial " + adUnitId);
        return new DevelopmentInterstitialAd(this, adUnitId, FrameNow() + LoadFrames);
    }

    internal static long FrameNow() => Scene.Current?.Time.FrameCount ?? 0;

    internal void Record(string call)
    {
        calls.Add(call);
        Log.Info("ad service: " + call);
    }
}
