public sealed class DebugDialogAutoMatchCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] DebugDialogAutoMatch is not available yet");
}
