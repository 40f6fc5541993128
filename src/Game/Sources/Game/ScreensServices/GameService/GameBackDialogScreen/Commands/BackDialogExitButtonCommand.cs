public sealed class BackDialogExitButtonCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] BackDialogExitButton is not available yet");
}
