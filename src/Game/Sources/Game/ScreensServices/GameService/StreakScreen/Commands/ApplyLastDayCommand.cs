public sealed class ApplyLastDayCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] ApplyLastDay is not available yet");
}
