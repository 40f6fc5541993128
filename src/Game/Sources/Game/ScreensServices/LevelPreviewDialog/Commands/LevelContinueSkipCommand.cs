public sealed class LevelContinueSkipCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] LevelContinueSkip is not available yet");
}
