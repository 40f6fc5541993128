/// <summary>The debug row "LastDay": moves the last streak day to today plus the field's number of days, and saves.</summary>
public sealed class ApplyLastDayCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Debug("ApplyLastDayCommand");
        var progress = services.ProgressService;
        if (OptionsCommands.FieldNumber(progress.Entities.TestLastDayEnt) is not { } n) return;
        // A number of days past the calendar is no day at all, as a field that does not parse.
        if (!GameHost.Current.LocalNow.TryAddDays(n, out var day))
        {
            Log.Warning($"ApplyLastDayCommand: {n} days from today leave the calendar; nothing is set");
            return;
        }
        progress.DaysStreakLastDate = day.ToInt();
        progress.Save();
    }
}
