/// <summary>
/// The debug row "Streak Days": sets the streak to the field's number and the shown value one day
/// lower, so the streak screen next shows a rise by one day; saves.
/// </summary>
public sealed class ApplyStreakDaysCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Debug("ApplyStreakDaysCommand");
        var progress = services.ProgressService;
        if (OptionsCommands.FieldNumber(progress.Entities.TestStreakEnt) is not { } n) return;
        progress.DaysStreak = n;
        C.Game.ReplaceStreak(n - 1);
        progress.Save();
    }
}
