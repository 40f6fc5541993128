/// <summary>The debug row "LastDay": moves the last streak day to today plus the field's number of days, and saves.</summary>
public sealed class ApplyLastDayCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Debug("ApplyLastDayCommand");
        var progress = services.ProgressService;
        if (OptionsCommands.FieldNumber(progress.Entities.TestLastDayEnt) is not { } n) return;
        progress.DaysStreakLastDate = GameHost.Current.LocalNow.AddDays(n).ToInt();
        progress.Save();
    }
}
