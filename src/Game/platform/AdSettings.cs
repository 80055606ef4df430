/// <summary>A scene's advertising: the interstitial ad unit and the platform that serves it.</summary>
public sealed class AdSettings
{
    /// <summary>The development placeholder unit.</summary>
    public const string DevelopmentUnitId = "dev-fake-interstitial-unit";

    public string UnitId { get; set; } = DevelopmentUnitId;

    public IAdService Service { get; set; } = new DevelopmentAdService();
}
