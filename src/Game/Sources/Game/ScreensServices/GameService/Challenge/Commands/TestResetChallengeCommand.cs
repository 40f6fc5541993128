public sealed class TestResetChallengeCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] TestResetChallenge is not available yet");
}
