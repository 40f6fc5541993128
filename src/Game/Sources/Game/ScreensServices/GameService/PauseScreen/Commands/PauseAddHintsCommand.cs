public sealed class PauseAddHintsCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] PauseAddHints is not available yet");
}
