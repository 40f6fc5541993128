/// <summary>Unloads the level and starts the current challenge: the next one after a win, the same one after a failure.</summary>
public sealed class ChallengeNextCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Info("ChallengeNextCommand");
        ChallengeCommands.UnloadUnderLoading(services, "challenge_next_command",
            () => C.Game.Execute(EGameCommand.ChallengePlayButton, screenState));
    }
}
