/// <summary>Giving up after a failure: the finish event "Failed", the interstitial, then the failed dialog.</summary>
public sealed class ChallengeKeepPlayingCloseButtonCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        var keepPlaying = services.ScreenService.GetScreenEnt(EScreenState.ChallengeKeepPlayingDialog);
        // Both conditions guard against a second tap: once the dialog is hiding or the run is no
        // longer failed, the finish event is not logged again.
        if (!ChallengeKeepPlayingButtonCommand.IsFailed(out var controller) || keepPlaying is not { isHideScreen: false }) return;
        LevelController.LogFinishAnalytics(controller.Desc, ELevelResult.Failed, false, false, true);
        if (C.Config.adsConfig.interstitialSpotCompletedLevel) ApplovinService.I.TryShowInterstitial(null, EAdPlacements.finish_level);
        // Hides the very screen entity checked above, before the failed dialog opens in its place.
        services.ScreenService.HideScreen(keepPlaying);
        ScreenService.OpenModalScreen(EScreenState.ChallengeFailedDialog);
    }
}
