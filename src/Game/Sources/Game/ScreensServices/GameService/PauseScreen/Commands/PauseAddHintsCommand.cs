/// <summary>
/// Requests the reward for the configured number of hints, then closes the pause dialog without
/// waiting for an outcome; ignored while an ad is showing.
/// </summary>
public sealed class PauseAddHintsCommand : IGameCommand
{
    public static readonly EAdPlacements _placement = EAdPlacements.pause;

    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Info("PauseAddHintsCommand");
        if (ApplovinService.I.IsShowing()) return;
        HintCommands.ClickAddHint(_placement);
        PauseCommands.LogClick("reward");
        HintCommands.ShowReward(_placement, C.Config.hintConfig.pauseAddHintsCount);
        PauseCommands.Close(screenState);
    }
}
