public sealed class ReturnToMenuWithInterCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] ReturnToMenuWithInter is not available yet");
}
