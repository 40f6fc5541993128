public sealed class ChallengeNextCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] ChallengeNext is not available yet");
}
