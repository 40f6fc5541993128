/// <summary>Hides the open screen of the given state.</summary>
public sealed class CloseScreenCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        C.Services.ScreenService.HideScreen(screenState);
}
