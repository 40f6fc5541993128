/// <summary>Debug: the challenge list starts again and a new completion percent is drawn at the next refresh.</summary>
public sealed class TestResetChallengeCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        var progress = services.ProgressService;
        progress.ChallengeLevel = 0;
        progress.ChallengeIsCompleted = false;
        progress.Save();
    }
}
