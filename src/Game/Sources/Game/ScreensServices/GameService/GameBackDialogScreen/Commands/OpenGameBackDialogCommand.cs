public sealed class OpenGameBackDialogCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] OpenGameBackDialog is not available yet");
}
