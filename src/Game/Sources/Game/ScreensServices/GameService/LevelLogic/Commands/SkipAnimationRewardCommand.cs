public sealed class SkipAnimationRewardCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] SkipAnimationReward is not available yet");
}
