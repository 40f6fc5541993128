public sealed class BackDialogSkipButtonCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] BackDialogSkipButton is not available yet");
}
