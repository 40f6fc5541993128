namespace PicturePuzzle.Game.Tests.Hints;

/// <summary>
/// While an ad covers the game, the controls under it refuse their tap: nothing is logged, charged,
/// locked or opened. The same tap once the ad has gone acts, so each row shows its guard at work.
/// </summary>
public sealed class TapsWaitForTheAdOnScreen
{
    public static TheoryData<string> Taps => new()
    {
        "back button", "hint button", "hint dialog choice", "pause add hints", "pause continue", "bonus hint button", "bonus offer",
    };

    private static int _offers;

    private static void TapOn(HintWorld w, string tap)
    {
        switch (tap)
        {
            case "back button": w.Tap(EGameCommand.BackButton); break;
            case "hint button": HintCommands.OnHintButton(EScreenState.GameScreen); break;
            case "hint dialog choice": HintCommands.ChooseInDialog("reward", () => _offers++, EScreenState.HintDialogScreen); break;
            case "pause add hints": w.Tap(EGameCommand.PauseAddHints, EScreenState.PauseScreen); break;
            case "pause continue": w.Tap(EGameCommand.ContinuePause, EScreenState.PauseScreen); break;
            case "bonus hint button": w.Tap(EGameCommand.HintBonusButton); break;
            // The offer's own moment to slide in, not a tap: it waits too.
            case "bonus offer":
                w.Hint.hintBonusView.Play();
                w.Frame.Run(0.4f);
                break;
        }
        w.Frame.Step();
    }

    /// <summary>What a tap could leave behind: events, hints, a hint under way, locked pieces, screens, offers.</summary>
    private static string Footprint(HintWorld w)
    {
        // The ad's own events and the remote settings' late answer come without any tap.
        var events = w.Frame.Events().Select(e => e.Name).Where(n => n is not ("show_ad" or "showed_ad" or "load_config"));
        var locked = C.Game.GetEntities().Count(e => e.isLocked);
        var screens = C.Game.GetGroup(GameMatcher.Screen).GetEntities()
            .Where(e => e.isEnabled && !e.isHideScreen).Select(e => e.screen.screen.ToString()).Order();
        return string.Join(",", events) + " | hints " + w.Progress.HintsCount + " using " + w.Hint.isUsing + " | locked " + locked
            + " | " + string.Join(",", screens) + " | offers " + _offers + " bonus " + w.Hint.hintBonusView.IsShown;
    }

    [Theory]
    [MemberData(nameof(Taps))]
    public void ATapUnderAnAdDoesNothingAndActsOnceTheAdHasGone(string tap)
    {
        _offers = 0;
        using var w = new HintWorld(config: c =>
        {
            c.hintConfig.hintBonusShowDelaySec = 0;
            c.hintConfig.hintBonusDurationSec = 5;
            c.hintConfig.pauseInterEnable = false;
        });
        w.Progress.HintsCount = 3;
        w.Ads.TryShowInterstitial(null, EAdPlacements.forced);
        w.L.RunUntil(() => w.Ads.Sdk!.Showing != null, 5, "an ad on screen");
        w.Frame.Step();
        Assert.True(w.Ads.IsShowing());

        var covered = Footprint(w);
        TapOn(w, tap);
        Assert.True(w.Ads.IsShowing(), "the ad went while the tap was tried");
        Assert.Equal(covered, Footprint(w));

        w.Ads.Sdk!.CloseAd();
        w.L.RunUntil(() => !w.Ads.IsShowing(), 5, "the ad's answer");
        w.Frame.Step();
        var open = Footprint(w);
        TapOn(w, tap);
        Assert.NotEqual(open, Footprint(w));
    }
}
