/// <summary>Restarts through the preview dialog, whose start resets the level; the gallery stays locked.</summary>
public sealed class LevelContinueRestartCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        var props = LevelPreviewCommands.LevelParams(C.Game.level.desc);
        props["option"] = "restart";
        AnalyticService.Log(Ev.click_continuedialog, props, "");
        services.ScreenService.HideScreen(EScreenState.LevelContinueDialog);
        ScreenService.OpenModalScreen(EScreenState.LevelPreviewDialog);
    }
}
