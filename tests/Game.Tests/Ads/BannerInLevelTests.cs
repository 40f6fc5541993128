/*
 * Checks how ads behave around a level on the real game screen: when the banner shows, how the
 * deck rises above it, that the layout holds still on the way out, and when the level start asks
 * for an interstitial. AdsLevelWorld resets the static services, builds the level world, writes
 * the network settings and waits for the ad units before a level starts. Tests then call
 * UntilPlaying and read the ads SDK, the screen and the logged events. Pump steps the engine and
 * then the host, so frames and ad latency advance together.
 */
using PicturePuzzle.Game.Tests.LevelPlay;
using PicturePuzzle.Sdks;

/// <summary>The real game screen on the first level, with the simulated ads network started beside it.</summary>
internal sealed class AdsLevelWorld : IDisposable
{
    public AdsLevelWorld(bool bannerEnable = true, int bannerStartLevel = 1, bool reviewRequested = true, Action<AdsSettings>? ads = null,
        Action<ScriptableGameConfig.AdsConfig>? config = null)
    {
        // The services are static, so state from an earlier test is dropped here, before the level
        // world is built, and again in Dispose.
        ApplovinService.Reset();
        SingularService.Reset();
        RateUsService.Reset();
        L = new LevelWorld(realGameScreen: true);
        {
            var adsConfig = C.Config.adsConfig;
            adsConfig.bannerEnable = bannerEnable;
            adsConfig.bannerStartLevel = bannerStartLevel;
            // The start interstitial stays out of these banner checks unless a test asks for it.
            adsConfig.interstitialSpotStartLevel = false;
            // Runs after the defaults above and before Init, so a test's own values win.
            config?.Invoke(adsConfig);
            C.Services.ProgressService.RequestedStoreCount = reviewRequested ? 1 : 0;
            var settings = QuickAds.Settings(latencySec: 0.05);
            // QuickAds.Settings does not touch the banner's latency, so it is shortened here.
            settings.Banner.LatencySec = 0.05;
            ads?.Invoke(settings);
            File.WriteAllText(Path.Combine(Host.PersistentDataPath, AdsSettings.FileName),
                System.Text.Json.JsonSerializer.Serialize(settings, SdkSettingsFile.Json));
            ApplovinService.I.Init(true, () => { });
            // Waits at most 60 frames, one simulated second.
            for (var i = 0; i < 60 && !ApplovinService.I.AreAdUnitsSetUp; i++) Pump();
            Assert.True(ApplovinService.I.AreAdUnitsSetUp);
            // No level may have started yet, because tests still change progress, such as the
            // cooldown, before UntilPlaying.
            Assert.Empty(Events("start_level"));
        }
    }

    public LevelWorld L { get; }
    public TestGameHost Host => (TestGameHost)GameHost.Current;
    public ApplovinService Ads => ApplovinService.I;
    public AdsNetworkSdk Sdk => Ads.Sdk!;

    /// <summary>One frame of the engine with the network's clock stepped alongside.</summary>
    public void Pump()
    {
        L.Frame.Step();
        Host.Step(1 / 60.0, 1 / 60.0);
    }

    /// <summary>
    /// A part of a frame is rounded up: 0.02 s gives two frames.
    /// </summary>
    public void Pump(double seconds)
    {
        for (var t = 0.0; t < seconds; t += 1 / 60.0) Pump();
    }

    /// <summary>
    /// Steps frames until the level controller is current and the level entity reports
    /// isSectionCompleted, then runs one more second so that an ad asked for at the start has time
    /// to appear.
    /// </summary>
    public void UntilPlaying()
    {
        // Cleared first, or the wait could end at once on a true value left by an earlier level.
        if (L.Game.levelEntity is { } level) level.isSectionCompleted = false;
        // The level's bundles load on threads: the frames may need to stretch on a busy machine.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // Allows 1800 frames (30 simulated seconds) in any case, goes on beyond that only while
        // less than 10 real seconds have passed, and stops at 7200 frames.
        for (var i = 0; (i < 1800 || (wall.Elapsed.TotalSeconds < 10 && i < 7200))
            && !(L.Game.levelEntity is { isSectionCompleted: true } && LevelController.I is { IsCurrent: true }); i++)
        {
            Pump();
            // Simulated frames cost little real time, so a short sleep in one frame of four lets
            // the loading threads get on.
            if (i % 4 == 0) Thread.Sleep(1);
        }
        Assert.True(LevelController.I is { IsCurrent: true } && L.Game.levelEntity is { isSectionCompleted: true }, "the level did not start");
        Pump(1);
    }

    public BannerSpaceView Space => Screen.GetComponent<BannerSpaceView>()!;
    public RectTransform Deck => Screen.Transform.Find(GameScreenTemplate.DeckPath)!;
    public GameObject Screen => ((Behaviour)LevelController.ScreenView!).GameObject;
    public List<System.Text.Json.JsonElement> Events(string name) => L.Frame.Events().Where(e => e.Name == name).Select(e => e.Params).ToList();

    public void Dispose()
    {
        L.Dispose();
        ApplovinService.Reset();
        SingularService.Reset();
        RateUsService.Reset();
    }
}

public sealed class BannerInTheLevel
{
    /// <summary>
    /// The first row meets all the conditions. The others break one each: the switch is off, the
    /// start level is 2 while level 1 is played, or the review was not requested.
    /// </summary>
    [Theory]
    [InlineData(true, 1, true, true)]
    [InlineData(false, 1, true, false)]
    [InlineData(true, 2, true, false)]
    [InlineData(true, 1, false, false)]
    public void TheBannerShowsHalfASecondInOnlyUnderItsSettingStartLevelAndReviewGate(bool enable, int startLevel, bool review, bool shown)
    {
        using var w = new AdsLevelWorld(enable, startLevel, review);
        w.UntilPlaying();

        // The service's intention and the network's actual state are checked apart, since either
        // could be right without the other.
        Assert.Equal(shown, w.Ads.IsBannerToShow);
        Assert.Equal(shown, w.Sdk.IsBannerVisible);
        Assert.Equal(shown ? 1 : 0, w.Events("showed_banner").Count);
        if (shown)
        {
            var e = w.Events("showed_banner").Single();
            Assert.Equal("success", e.GetProperty("status").GetString());
            Assert.Equal(1, e.GetProperty("level").GetInt32());
        }
        // The deck stands on the banner exactly while it shows.
        Assert.Equal(shown ? w.Ads.VisibleBannerHeight : 0, w.Space.Raised);
        Assert.Equal(w.Space.Raised, w.Deck.AnchoredPosition.Y);
    }

    /// <summary>
    /// The pointer is down before the level starts, so the banner becomes visible while the deck
    /// stays at 0, and the release lifts it. The second half is the mirror case: hiding the banner
    /// under a held pointer leaves the deck raised until the release.
    /// </summary>
    [Fact]
    public void ABannerThatComesDuringADragRaisesTheDeckOnlyWhenThePointerIsLetGo()
    {
        using var w = new AdsLevelWorld();
        w.L.Frame.Engine.Input.PointerDown = true;
        w.UntilPlaying();
        Assert.True(w.Sdk.IsBannerVisible);
        Assert.Equal(0, w.Deck.AnchoredPosition.Y);

        w.L.Frame.Engine.Input.PointerDown = false;
        w.Pump(0.1);
        Assert.True(w.Deck.AnchoredPosition.Y > 100);

        w.L.Frame.Engine.Input.PointerDown = true;
        LevelController.HideBanner();
        w.Pump(0.2);
        Assert.False(w.Sdk.IsBannerVisible);
        Assert.True(w.Deck.AnchoredPosition.Y > 100);
        w.L.Frame.Engine.Input.PointerDown = false;
        w.Pump(0.1);
        Assert.Equal(0, w.Deck.AnchoredPosition.Y);
    }

    [Fact]
    public void LeavingTheLevelHidesTheBannerAndABannerSwitchedOnLaterComesWithTheNextLevel()
    {
        using var w = new AdsLevelWorld(bannerEnable: false);
        w.UntilPlaying();
        Assert.False(w.Sdk.IsBannerVisible);

        // Remote configuration switches the banner on: this level stays without it.
        C.Config.adsConfig.bannerEnable = true;
        // One second is far longer than the banner's 0.05 s latency, so a switch read in mid-level
        // would show up here.
        w.Pump(1);
        Assert.False(w.Sdk.IsBannerVisible);

        // Leaves and reloads by hand, in the order hide, unload, load. UntilPlaying then waits for
        // the new level.
        LevelController.OnHideLevel();
        LevelController.I!.UnloadLevel();
        LevelController.LoadLevel();
        w.Pump();
        w.UntilPlaying();
        Assert.True(w.Sdk.IsBannerVisible);

        // Switched off again before the level ends: the banner still goes with the level.
        C.Config.adsConfig.bannerEnable = false;
        LevelController.OnHideLevel();
        w.Pump(0.1);
        Assert.False(w.Sdk.IsBannerVisible);
        Assert.False(w.Ads.IsBannerToShow);
    }
}

public sealed class TheLevelHoldsStillWhileItIsLeft
{
    [Theory]
    [InlineData(EGameCommand.ReturnToMenu)]
    [InlineData(EGameCommand.NextButton)]
    public void TheBannerGoesButTheBoardAndDeckKeepTheirPlaceUntilTheUnload(EGameCommand exit)
    {
        using var w = new AdsLevelWorld();
        w.UntilPlaying();
        Assert.True(w.Sdk.IsBannerVisible);
        var board = w.Screen.Transform.Find(GameScreenTemplate.BoardPath)!;
        // Board position, board size and deck position are kept as one tuple and compared after
        // each frame, so even a shift lasting a single frame fails the test.
        var layout = (board.AnchoredPosition, board.SizeDelta, w.Deck.AnchoredPosition);
        // The deck must start raised, or its holding still after the banner goes would prove
        // nothing.
        Assert.True(layout.Item3.Y > 100);

        // Held in a local so that the loop follows this level even if LevelController.I changes.
        var level = LevelController.I!;
        w.L.Game.Execute(exit, EScreenState.GameScreen);
        var frames = 0;
        for (; level.IsCurrent && frames < 600; frames++)
        {
            w.Pump();
            Assert.Equal(layout, (board.AnchoredPosition, board.SizeDelta, w.Deck.AnchoredPosition));
        }
        Assert.False(level.IsCurrent);
        // The banner went at the exit's start, long before the unload.
        Assert.False(w.Sdk.IsBannerVisible);
        // More than half a simulated second must pass before the unload, which shows that the loop
        // really watched the exit.
        Assert.True(frames > 30);
    }
}

public sealed class StartInterstitial
{
    /// <summary>
    /// A cooldown of -1 s is already over, while 60 s outlasts the start. A running cooldown still
    /// logs an ask, with status "fail" and an error code. A null status means no ask at all,
    /// because the spot is off or the start level is 2 while level 1 is played.
    /// </summary>
    [Theory]
    [InlineData(-1, true, 1, "success")]
    [InlineData(60, true, 1, "fail")]
    [InlineData(-1, false, 1, null)]
    [InlineData(-1, true, 2, null)]
    public void TheLevelStartAsksForAnInterstitialAtOpenLevelUnderItsSwitchAndCooldown(int cooldownLeftSec, bool spot, int startLevel, string? status)
    {
        using var w = new AdsLevelWorld(bannerEnable: false, config: c =>
        {
            c.interstitialSpotStartLevel = spot;
            c.interstitialStartLevel = startLevel;
        });
        // Set after the world is built, since setup has moved the host's clock, and before the
        // level starts and reads it.
        C.Services.ProgressService.TimeToShowInter = w.Host.LocalNow.AddSeconds(cooldownLeftSec);
        w.UntilPlaying();

        var asks = w.Events("show_ad").Where(e => e.GetProperty("placement").GetString() == "open_level").ToList();
        if (status == null)
        {
            Assert.Empty(asks);
            return;
        }
        var ask = Assert.Single(asks);
        Assert.Equal(status, ask.GetProperty("status").GetString());
        if (status == "success") Assert.Equal(AdFormat.Interstitial, w.Sdk.Showing?.Format);
        else Assert.Equal((int)ApplovinService.AdErrorCode.cooldown, ask.GetProperty("error_code").GetInt32());
    }
}
