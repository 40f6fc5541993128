public sealed class OpenDebugDialogCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] OpenDebugDialog is not available yet");
}
