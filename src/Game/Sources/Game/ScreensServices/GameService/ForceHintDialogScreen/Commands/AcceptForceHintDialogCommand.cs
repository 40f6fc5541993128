/// <summary>
/// Grants one hint inside the level under the forced placement, then closes the screen whose state
/// it was given.
/// </summary>
public sealed class AcceptForceHintDialogCommand : IGameCommand
{
    public static readonly EAdPlacements _placement = EAdPlacements.forced;

    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Info("AcceptForceHintDialogCommand");
        HintCommands.AddHintsInsideLevel(1, _placement);
        C.Game.Execute(EGameCommand.CloseScreen, screenState);
    }
}
