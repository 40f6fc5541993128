public sealed class TestSetLevelChallengeCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] TestSetLevelChallenge is not available yet");
}
