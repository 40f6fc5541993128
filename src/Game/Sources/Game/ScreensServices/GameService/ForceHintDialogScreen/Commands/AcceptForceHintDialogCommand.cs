public sealed class AcceptForceHintDialogCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] AcceptForceHintDialog is not available yet");
}
