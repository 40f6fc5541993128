public sealed class CloseBackDialogCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] CloseBackDialog is not available yet");
}
