/// <summary>An interstitial of <see cref="DevelopmentAdService"/>: loaded from a given frame on; showing it is only logged.</summary>
internal sealed class DevelopmentInterstitialAd(DevelopmentAdService service, string adUnitId, long loadedAtFrame) : IInterstitialAd
{
    public string AdUnitId { get; } = adUnitId;

    public bool IsLoaded() => DevelopmentAdService.FrameNow() >= loadedAtFrame;

    public void Show()
    {
        if (!IsLoaded())
        {
            throw new InvalidOperationException($"interstitial '{AdUnitId}' is shown before it has loaded");
        }
        service.Record("Show " + AdUnitId);
    }
}
