using KnightLane.Engine;

/// <summary>Interstitial adverts for the scripts: requests one for the configured ad unit and shows it once it has loaded.</summary>
public class AdManager : Component
{
    /// <summary>The live component.</summary>
    public static AdManager? Instance;

    /// <summary>The interstitial ad unit; the program sets it from its settings. The default is a fake id for development.</summary>
    public static string AdUnitId { get; set; } = "dev-fake-interstitial-unit";

    /// <summary>The advertising platform; the program may install another. The default only logs.</summary>
    public static IAdService Service { get; set; } = new DevelopmentAdService();

    /// <summary>The interstitial last requested; null until one is.</summary>
    [NonSerialized]
    public IInterstitialAd? interstitial;

    /// <summary>Requests a new interstitial for <see cref="AdUnitId"/>; it replaces any earlier one.</summary>
    public void RequestInterstitial() => interstitial = Service.LoadInterstitial(AdUnitId);

    /// <summary>Shows the interstitial if it has loaded; otherwise does nothing.</summary>
    public void ShowInterstitialAd()
    {
        if (interstitial is { } ad && ad.IsLoaded())
        {
            ad.Show();
        }
    }

    /// <summary>Rewarded videos are not offered: does nothing.</summary>
    public void ShowRewardedVideo()
    {
    }

    protected override void Awake() => Instance = this;

    protected override void Start() => Service.Initialize(static () => { });

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
