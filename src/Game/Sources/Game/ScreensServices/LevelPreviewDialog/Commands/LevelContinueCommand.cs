public sealed class LevelContinueCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] LevelContinue is not available yet");
}
