public sealed class ChallengeKeepPlayingCloseButtonCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] ChallengeKeepPlayingCloseButton is not available yet");
}
