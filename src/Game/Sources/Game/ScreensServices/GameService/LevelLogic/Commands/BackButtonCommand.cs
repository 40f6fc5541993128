/// <summary>The back control during play: a dialog that asks, or leaving at once on the first levels.</summary>
public sealed class BackButtonCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Info($"BackButtonCommand {screenState}");
        if (ApplovinService.I.IsShowing()) return;
        LevelController.LockEntities("back_button");
        var desc = C.Game.level.desc;
        if (desc.IsChallenge())
        {
            C.Game.Execute(EGameCommand.OpenChallengeBackDialog, screenState);
            return;
        }
        var ui = C.Config.uiConfig;
        if (desc.MenuNumber < ui.backScreenStartLevel || !ui.backScreenEnable)
        {
            LevelController.I?.CancelLevel(screenState);
            return;
        }
        C.Game.Execute(EGameCommand.OpenGameBackDialog, screenState);
    }
}
