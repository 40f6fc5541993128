public sealed class ApplyStreakDaysCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] ApplyStreakDays is not available yet");
}
