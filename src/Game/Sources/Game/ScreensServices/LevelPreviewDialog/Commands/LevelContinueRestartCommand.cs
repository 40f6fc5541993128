public sealed class LevelContinueRestartCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] LevelContinueRestart is not available yet");
}
