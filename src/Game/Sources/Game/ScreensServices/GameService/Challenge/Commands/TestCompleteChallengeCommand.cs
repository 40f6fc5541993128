public sealed class TestCompleteChallengeCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] TestCompleteChallenge is not available yet");
}
