using PicturePuzzle.Game.Tests.AppFrame;
using PicturePuzzle.Game.Tests.LevelPlay;
using PicturePuzzle.Sdks;

namespace PicturePuzzle.Game.Tests.Hints;

/// <summary>
/// Level 1 on the real game screen with the simulated ad network loaded. Not a free-ad level
/// unless asked: the review gate is passed and hints cost from the first level on.
/// </summary>
internal sealed class HintWorld : IDisposable
{
    public HintWorld(bool freeAd = false, Action<AdsSettings>? ads = null, Action<ScriptableGameConfig>? config = null)
    {
        ApplovinService.Reset();
        RateUsService.Reset();
        HintCommands.KillAnimations();
        L = new LevelWorld(realGameScreen: true);
        // The host's clock and the simulated network's scheduler follow the frames.
        L.Frame.Engine.Scene.Add(new GameObject("SdkClock").With(new SdkClock { host = L.Frame.Host }));
        Config.adsConfig.interstitialEnable = true;
        Config.adsConfig.rewardEnable = true;
        if (!freeAd)
        {
            Progress.RequestedStoreCount = 1;
            Config.hintConfig.consumeStartLevel = 0;
        }
        config?.Invoke(Config);
        var settings = QuickAds.Settings(latencySec: 0.05, showSec: 1);
        ads?.Invoke(settings);
        File.WriteAllText(Path.Combine(L.Frame.Folder, AdsSettings.FileName), System.Text.Json.JsonSerializer.Serialize(settings, SdkSettingsFile.Json));
        Ads.Init(true, () => { });
        L.RunUntil(() => Ads.IsAppLovinInitialized, what: "the ads network");
        L.Frame.Run(0.5f);
        L.UntilPlaying();
        // The first section and the hand are under way.
        L.Frame.Run(0.3f);
    }

    public LevelWorld L { get; }
    public FrameWorld Frame => L.Frame;
    public GameContext Game => L.Game;
    public ScriptableGameConfig Config => C.Config;
    public ProgressService Progress => C.Services.ProgressService;
    public ApplovinService Ads => ApplovinService.I;
    public HintComponent Hint => Game.hint;

    public void Tap(EGameCommand command, EScreenState state = EScreenState.GameScreen)
    {
        Game.Execute(command, state);
        Frame.Step();
    }

    /// <summary>Waits for the ad on screen, watches it to the end (or closes it at once) and waits for its answer.</summary>
    public void Watch(bool toTheEnd = true)
    {
        L.RunUntil(() => Ads.Sdk!.Showing != null, 5, "an ad on screen");
        if (toTheEnd) Frame.Run(1.2f);
        Ads.Sdk!.CloseAd();
        L.RunUntil(() => !Ads.IsShowing(), 5, "the ad's answer");
        Frame.Step();
    }

    public GameEntity? Screen(EScreenState state) => C.Services.ScreenService.GetScreenEnt(state);

    /// <summary>Gone, or on its way out.</summary>
    public bool IsClosed(EScreenState state) => Screen(state) is null or { isHideScreen: true };

    public int Count(string name) => Frame.Events().Count(e => e.Name == name);

    public void Dispose()
    {
        HintCommands.KillAnimations();
        L.Dispose();
        ApplovinService.Reset();
        RateUsService.Reset();
    }
}

internal sealed class SdkClock : Behaviour
{
    public TestGameHost host = null!;

    protected override void Update()
    {
        var dt = GameObject.Scene!.Loop.Time.UnscaledDeltaTime;
        host.Step(dt, dt);
    }
}
