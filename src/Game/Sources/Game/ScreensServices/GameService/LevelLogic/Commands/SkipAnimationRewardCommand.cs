/// <summary>Moves a just-completed level's celebration to its second stage; any other level goes back to the menu.</summary>
public sealed class SkipAnimationRewardCommand : IGameCommand
{
    public const float InterDelay = 0.3f;

    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Info("[SkipAnimationRewardCommand] Execute");
        var desc = C.Game.level.desc;
        if (!desc.IsJustCompleted())
        {
            C.Game.Execute(EGameCommand.ReturnToMenu, EScreenState.GameScreen);
            return;
        }
        Log.Info("[SkipAnimationRewardCommand] Execute levelDesc.IsJustCompleted()");
        var screen = services.ScreenService.GetScreenEnt(EScreenState.GameScreen);
        var view = screen is { hasInstance: true } ? screen.instance.value.GetComponent<GameScreenView>() : null;
        // Without a live game screen, or when the view refuses the skip, it ends here, so no
        // interstitial follows a skip that did not happen.
        if (view == null || !view.TrySkipReward()) return;
        if (!C.Config.adsConfig.interstitialSpotCompletedLevel || !IsShowInter(desc)) return;
        // The ad gets no callback, since nothing here waits for it.
        EngineLoop.Current!.Timers.After(InterDelay, () => ApplovinService.I.TryShowInterstitial(null, EAdPlacements.finish_level));
    }

    /// <summary>
    /// All three conditions must hold. The start level is inclusive: with a start of 5, a last
    /// finished or skipped number of 5 qualifies and 4 does not. Until the rate prompt has been
    /// shown once, the answer is false.
    /// </summary>
    public static bool IsShowInter(ProgressService.BaseLevelDesc desc) =>
        C.Services.ProgressService.LastCompletedOrSkippedMenuNumber >= C.Config.adsConfig.interstitialStartLevel
        && desc.IsJustCompleted()
        && RateUsService.IsShowedOnce;
}
