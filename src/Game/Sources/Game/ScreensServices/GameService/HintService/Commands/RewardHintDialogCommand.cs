public sealed class RewardHintDialogCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Info("RewardHintDialogCommand");
        if (ApplovinService.I.IsShowing()) return;
        var props = HintCommands.LevelProps();
        props["option"] = "reward";
        AnalyticService.Log(Ev.click_hintdialog, props);
        HintCommands.ClickAddHint(EAdPlacements.hint);
        HintCommands.ShowReward(EAdPlacements.hint, C.Config.hintConfig.hintsForRewarded);
        C.Game.Execute(EGameCommand.CloseScreen, screenState);
    }
}
