public sealed class HintBonusButtonCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] HintBonusButton is not available yet");
}
