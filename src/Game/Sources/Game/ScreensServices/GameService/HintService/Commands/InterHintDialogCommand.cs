/// <summary>
/// Handles the "inter" choice in the hint dialog by handing ChooseInDialog a callback that shows an
/// interstitial for hints.
/// </summary>
public sealed class InterHintDialogCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Info("InterHintDialogCommand");
        HintCommands.ChooseInDialog("inter",
            () => HintCommands.ShowInterForHint(EAdPlacements.hint, C.Config.hintConfig.hintsForInterstitial), screenState);
    }
}
