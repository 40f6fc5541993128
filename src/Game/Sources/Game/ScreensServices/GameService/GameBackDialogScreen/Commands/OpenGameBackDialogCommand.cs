public sealed class OpenGameBackDialogCommand : IGameCommand
{
    // Until the game-back dialog exists, leave the level at once rather than leave it locked.
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Warning("[Commands] OpenGameBackDialog is not available yet; leaving the level");
        LevelController.I?.CancelLevel(screenState);
    }
}
