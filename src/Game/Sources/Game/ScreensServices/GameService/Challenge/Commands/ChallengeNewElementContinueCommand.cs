public sealed class ChallengeNewElementContinueCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] ChallengeNewElementContinue is not available yet");
}
