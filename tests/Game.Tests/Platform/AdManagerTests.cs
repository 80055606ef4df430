/*
 * Follows AdManager through its life in a scene, from creation and first frame to request, load
 * and show. DevelopmentAdService records the calls it receives, so most checks compare that log in
 * order. Time advances only through Frames, which ticks the scene, so each test decides exactly
 * how far a load has come.
 */
using KnightLane.Engine;
using KnightLane.Engine.Threading;

namespace KnightLane.Game.Tests.Platform;

public sealed class AdManagerTests
{
    private const int LoadFrames = 3;
    private readonly Scene scene = new(new MainThreadQueue());
    private readonly DevelopmentAdService ads = new() { LoadFrames = LoadFrames };
    private readonly AdManager manager;

    /// <summary>
    /// Service and AdUnitId are static and outlive a test, so they are set again for each one; a
    /// test below changes the unit.
    /// </summary>
    public AdManagerTests()
    {
        AdManager.Service = ads;
        AdManager.AdUnitId = "unit-a";
        manager = scene.CreateObject("ads").AddComponent<AdManager>();
    }

    [Fact]
    public void Records_itself_when_created_and_initialises_the_service_when_first_started()
    {
        Assert.Same(manager, AdManager.Instance);
        Assert.Empty(ads.Calls);
        // Two frames show that the service is initialised on the first tick and not again on the
        // second.
        Frames(2);
        Assert.Equal(["Initialize"], ads.Calls);
    }

    /// <summary>
    /// With a load of 3 frames, showing after 2 does nothing and showing after 3 works.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(LoadFrames - 1, false)]
    [InlineData(LoadFrames, true)]
    [InlineData(LoadFrames + 10, true)]
    public void Shows_the_interstitial_only_once_it_has_loaded(int framesAfterRequest, bool shown)
    {
        // This frame gets the initialisation done, so the frames counted later belong to the load
        // alone.
        Frames(1);
        manager.RequestInterstitial();
        Frames(framesAfterRequest);
        manager.ShowInterstitialAd();
        string[] expected = shown ? ["Initialize", "LoadInterstitial unit-a", "Show unit-a"] : ["Initialize", "LoadInterstitial unit-a"];
        Assert.Equal(expected, ads.Calls);
    }

    [Fact]
    public void A_new_request_replaces_the_loaded_interstitial_and_waits_for_its_own_load()
    {
        Frames(1);
        manager.RequestInterstitial();
        Frames(LoadFrames);
        var first = manager.interstitial;
        AdManager.AdUnitId = "unit-b";
        manager.RequestInterstitial();
        Assert.NotSame(first, manager.interstitial);
        manager.ShowInterstitialAd(); // the new one has not loaded: nothing is shown, the old one neither
        Frames(LoadFrames);
        manager.ShowInterstitialAd();
        // The unit is read at each request, and "Show unit-a" is absent although that ad had
        // finished loading.
        Assert.Equal(["Initialize", "LoadInterstitial unit-a", "LoadInterstitial unit-b", "Show unit-b"], ads.Calls);
    }

    [Fact]
    public void Showing_before_any_request_and_rewarded_videos_do_nothing()
    {
        Frames(1);
        manager.ShowInterstitialAd();
        manager.ShowRewardedVideo();
        Assert.Null(manager.interstitial);
        Assert.Equal(["Initialize"], ads.Calls);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            scene.Tick(1f / 30);
        }
    }
}
