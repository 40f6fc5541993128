public sealed class LevelPreviewStartCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] LevelPreviewStart is not available yet");
}
