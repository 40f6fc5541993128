/// <summary>Hides the debug dialog and lets the game carry every remaining deck piece to its place, one by one.</summary>
public sealed class DebugDialogAutoMatchCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        services.ScreenService.HideScreen(EScreenState.DebugDialog);
        TryNext();
    }

    /// <summary>Starts (or restarts) the loop on the current level.</summary>
    public static AutoMatch? TryNext() => AutoMatch.Start();
}
