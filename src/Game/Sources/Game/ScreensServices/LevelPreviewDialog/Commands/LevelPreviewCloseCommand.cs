public sealed class LevelPreviewCloseCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] LevelPreviewClose is not available yet");
}
