/// <summary>
/// Hands the rewarded-video choice to HintCommands.ChooseInDialog, which ignores it while an ad
/// shows and otherwise closes the dialog.
/// </summary>
public sealed class RewardHintDialogCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Info("RewardHintDialogCommand");
        HintCommands.ChooseInDialog("reward",
            () => HintCommands.ShowReward(EAdPlacements.hint, C.Config.hintConfig.hintsForRewarded), screenState);
    }
}
