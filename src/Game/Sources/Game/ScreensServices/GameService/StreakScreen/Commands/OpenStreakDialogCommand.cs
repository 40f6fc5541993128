public sealed class OpenStreakDialogCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] OpenStreakDialog is not available yet");
}
