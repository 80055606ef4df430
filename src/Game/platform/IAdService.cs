/// <summary>The advertising platform as the game uses it: set-up, then interstitial adverts by ad unit id.</summary>
public interface IAdService
{
    /// <summary>Sets the platform up; <paramref name="onComplete"/> runs once it is ready.</summary>
    void Initialize(Action onComplete);

    /// <summary>Creates an interstitial advert for <paramref name="adUnitId"/> and starts loading it with a default request.</summary>
    IInterstitialAd LoadInterstitial(string adUnitId);
}
