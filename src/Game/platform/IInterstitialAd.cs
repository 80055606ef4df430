/// <summary>One full-screen advert: loads in the background, then can be shown.</summary>
public interface IInterstitialAd
{
    string AdUnitId { get; }

    bool IsLoaded();

    void Show();
}
