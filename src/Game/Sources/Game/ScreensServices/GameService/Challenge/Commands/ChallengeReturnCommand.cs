public sealed class ChallengeReturnCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] ChallengeReturn is not available yet");
}
