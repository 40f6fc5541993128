public sealed class OpenPauseCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] OpenPause is not available yet");
}
