public sealed class OpenChallengeBackDialogCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] OpenChallengeBackDialog is not available yet");
}
