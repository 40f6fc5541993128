public sealed class ChallengePlayButtonCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] ChallengePlayButton is not available yet");
}
