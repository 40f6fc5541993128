public sealed class CommonDialogButtonCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] CommonDialogButton is not available yet");
}
