public sealed class OpenForceHintDialogCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] OpenForceHintDialog is not available yet");
}
