/// <summary>
/// Resumes play from the pause dialog: logs the click, then closes the dialog directly or through
/// the interstitial's callback. It does nothing while an ad is showing.
/// </summary>
public sealed class ContinuePauseCommand : IGameCommand
{
    public static readonly EAdPlacements _placement = EAdPlacements.pause;

    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Info("ContinuePauseCommand");
        var ads = ApplovinService.I;
        if (ads.IsShowing()) return;
        PauseCommands.LogClick("continue");
        var hint = C.Config.hintConfig;
        if (hint.pauseDelayAfterLastAdSec <= 0) PauseCommands.Close(screenState);
        // The interstitial is tried only when enabled and once its due time has passed.
        if (hint.pauseInterEnable && services.ProgressService.TimeToShowPauseInter < GameHost.Current.LocalNow)
        {
            ads.TryShowInterstitial((_, _) => PauseCommands.Close(screenState), _placement);
            return;
        }
        PauseCommands.Close(screenState);
    }
}
