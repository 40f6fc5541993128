/*
 * Gives a test an ads service that is ready to show ads. The constructor sets configuration,
 * progress and quick network settings first and only then calls Init, while start: false stops
 * short of Init for tests that need the service unstarted. Run steps the host and then ticks the
 * service. Dispose must be called, since the services used here are static and outlive the world.
 */
using PicturePuzzle.Sdks;

/// <summary>The ads service over the simulated network, ads loaded, with the player's progress and the review gate.</summary>
public sealed class AdsWorld : IDisposable
{
    public AdsWorld(bool reviewRequested = true, bool start = true)
    {
        W = new ServicesWorld();
        Config.adsConfig.interstitialEnable = true;
        Config.adsConfig.rewardEnable = true;
        Progress = W.World.NewProgress(Config);
        Progress.RequestedStoreCount = reviewRequested ? 1 : 0;
        // One second in the past, so the interstitial cooldown is already over.
        Progress.TimeToShowInter = W.Host.LocalNow.AddSeconds(-1);
        RateUsService.Progress = Progress;
        var settings = QuickAds.Settings(latencySec: 0.1, showSec: 3);
        W.WriteSdkSettings(AdsSettings.FileName, settings);
        Ads.Progress = Progress;
        if (!start) return;
        Ads.Init(true, () => { });
        Run(1);
        Assert.True(Ads.IsInterstitialReady() && Ads.IsRewardedVideoReady());
    }

    public ServicesWorld W { get; }
    public ScriptableGameConfig Config => W.Config;
    public ProgressService Progress { get; }
    public ApplovinService Ads => ApplovinService.I;
    public AdsNetworkSdk Sdk => Ads.Sdk!;
    public DateTime Now => W.Host.LocalNow;

    /// <summary>Frames of 20 ms, each with one physics tick of the ads service.</summary>
    public void Run(double seconds)
    {
        // The 1e-9 keeps rounding in the summed steps from adding a frame: Run(1) makes 50 steps.
        for (var t = 0.0; t < seconds - 1e-9; t += 0.02)
        {
            W.Host.Step(0.02, 0.02);
            Ads.FixedUpdate();
        }
    }

    public List<System.Text.Json.JsonElement> Events(string name) => W.Events(name).Select(e => e.Params).ToList();

    public void Dispose()
    {
        W.Dispose();
        GameReset.All();
    }
}
