public sealed class OpenOptionsScreenCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] OpenOptionsScreen is not available yet");
}
