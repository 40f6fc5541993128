public sealed class InterHintDialogCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Info("InterHintDialogCommand");
        if (ApplovinService.I.IsShowing()) return;
        var props = HintCommands.LevelProps();
        props["option"] = "inter";
        AnalyticService.Log(Ev.click_hintdialog, props);
        HintCommands.ClickAddHint(EAdPlacements.hint);
        HintCommands.ShowInterForHint(EAdPlacements.hint, C.Config.hintConfig.hintsForInterstitial);
        C.Game.Execute(EGameCommand.CloseScreen, screenState);
    }
}
