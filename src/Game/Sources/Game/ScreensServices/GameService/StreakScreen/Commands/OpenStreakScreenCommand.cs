public sealed class OpenStreakScreenCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] OpenStreakScreen is not available yet");
}
