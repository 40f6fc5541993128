/// <summary>
/// Opens the debug dialog as a modal screen over the level.
/// </summary>
public sealed class OpenDebugDialogCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        ScreenService.OpenModalScreen(EScreenState.DebugDialog);
}
