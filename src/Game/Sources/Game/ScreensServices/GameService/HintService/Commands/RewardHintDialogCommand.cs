public sealed class RewardHintDialogCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] RewardHintDialog is not available yet");
}
