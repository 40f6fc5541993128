public sealed class ApplyHintCountCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] ApplyHintCount is not available yet");
}
