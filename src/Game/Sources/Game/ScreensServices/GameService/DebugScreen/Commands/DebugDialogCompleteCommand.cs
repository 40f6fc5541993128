public sealed class DebugDialogCompleteCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] DebugDialogComplete is not available yet");
}
