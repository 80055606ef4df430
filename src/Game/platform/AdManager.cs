using KnightLane.Engine;

/// <summary>Interstitial adverts for the scripts: requests one for the configured ad unit and shows it once it has loaded.</summary>
public class AdManager : Component
{
    /// <summary>The live component.</summary>
    public static AdManager? Instance
    {
        get => KnightLane.Engine.Scene.Current?.Services.Instance<AdManager>();
        set => KnightLane.Engine.Services.SceneServices.OfCurrentScene().SetInstance(value);
    }

    /// <summary>The current scene's interstitial ad unit; the program sets it from its settings. The default is a fake id for development.</summary>
    public static string AdUnitId
    {
        get => Current?.UnitId ?? AdSettings.DevelopmentUnitId;
        set => Writable.UnitId = value;
    }

    /// <summary>The current scene's advertising platform; the program may install another. The default only logs.</summary>
    public static IAdService Service
    {
        get => Current?.Service ?? new DevelopmentAdService();
        set => Writable.Service = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static AdSettings? Current => KnightLane.Engine.Scene.Current?.Services.GetOrAdd<AdSettings>();

    private static AdSettings Writable => KnightLane.Engine.Services.SceneServices.OfCurrentScene().GetOrAdd<AdSettings>();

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

    protected override void Awake() => Scene.Services.SetInstance(this);

    protected override void Start() => Service.Initialize(static () => { });

    protected override void OnDestroy()
    {
        Scene.Services.ClearInstance(this);
    }
}
