/// <summary>Replays the very level just played, with its progress reset.</summary>
public sealed class ChallengeRestartCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Info("ChallengeRestartCommand");
        var desc = C.Game.level.desc;
        ChallengeCommands.UnloadUnderLoading(services, "challenge_restart_command", () =>
        {
            desc.ResetProgress();
            LevelController.LoadLevel();
        });
    }
}
