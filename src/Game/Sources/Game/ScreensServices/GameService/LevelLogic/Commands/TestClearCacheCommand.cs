public sealed class TestClearCacheCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] TestClearCache is not available yet");
}
