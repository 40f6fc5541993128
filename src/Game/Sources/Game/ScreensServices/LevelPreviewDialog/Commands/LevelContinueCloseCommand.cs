public sealed class LevelContinueCloseCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] LevelContinueClose is not available yet");
}
