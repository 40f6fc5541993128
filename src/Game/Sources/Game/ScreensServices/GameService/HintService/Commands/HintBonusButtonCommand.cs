/// <summary>
/// Answers the bonus hint button: it logs the click, notifies the button's view and shows a
/// rewarded video, adding hints only if that reports success. With no video ready, a dialog says so
/// instead.
/// </summary>
public sealed class HintBonusButtonCommand : IGameCommand
{
    public static readonly EAdPlacements _placement = EAdPlacements.bonus_hint;

    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Info("HintBonusButtonCommand");
        var ads = ApplovinService.I;
        var game = C.Game;
        // Stops before the click is logged.
        if (ads.IsShowing() || !game.hasHint) return;
        AnalyticService.Log(Ev.click_hint_bonus, HintCommands.LevelProps());
        var bonus = game.hint.hintBonusView;
        if (!bonus.IsDestroyed) bonus.OnClickButton();
        if (!ads.IsRewardedVideoReady())
        {
            HintCommands.ShowNoAdDialog(_placement);
            return;
        }
        var count = C.Config.hintConfig.hintBonusAddHintsCount;
        ads.TryShowRewardedVideo(success =>
        {
            if (success) HintCommands.AddHintsInsideLevel(count, _placement);
        }, _placement);
    }
}
