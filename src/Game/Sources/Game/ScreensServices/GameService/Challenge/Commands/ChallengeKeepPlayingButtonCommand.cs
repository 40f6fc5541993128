public sealed class ChallengeKeepPlayingButtonCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] ChallengeKeepPlayingButton is not available yet");
}
