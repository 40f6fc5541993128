public sealed class BackButtonCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] BackButton is not available yet");
}
