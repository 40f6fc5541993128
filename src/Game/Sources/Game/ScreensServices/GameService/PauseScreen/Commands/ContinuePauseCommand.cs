public sealed class ContinuePauseCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] ContinuePause is not available yet");
}
