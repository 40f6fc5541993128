/// <summary>Debug: every challenge counts as won.</summary>
public sealed class TestCompleteChallengeCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        var progress = services.ProgressService;
        // ChallengeLevel counts from 0, so the count itself lies one past the last challenge,
        // which IsCompleted reads as done.
        progress.ChallengeLevel = ChallengeMetaController.ChallengesCount(progress, C.Config.challengeConfig);
        progress.Save();
    }
}
