public sealed class ChallengeCancelCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] ChallengeCancel is not available yet");
}
