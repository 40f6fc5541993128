public sealed class ReturnToMenuCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] ReturnToMenu is not available yet");
}
