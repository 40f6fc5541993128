public sealed class ChallengeHideTasksViewCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] ChallengeHideTasksView is not available yet");
}
