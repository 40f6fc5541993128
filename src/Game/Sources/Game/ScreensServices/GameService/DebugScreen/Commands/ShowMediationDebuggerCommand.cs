public sealed class ShowMediationDebuggerCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] ShowMediationDebugger is not available yet");
}
