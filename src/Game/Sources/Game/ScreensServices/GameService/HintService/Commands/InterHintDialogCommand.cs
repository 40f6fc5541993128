public sealed class InterHintDialogCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] InterHintDialog is not available yet");
}
