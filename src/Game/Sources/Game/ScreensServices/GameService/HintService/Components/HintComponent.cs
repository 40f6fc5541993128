/// <summary>The game screen's hint views; isUsing is changed in place while a hint plays.</summary>
[Game]
[Unique]
public sealed class HintComponent : IComponent
{
    public HintBlickView blickView = null!;
    public HintRewardView rewardView = null!;
    public HintIconStateView iconStateView = null!;
    public HintBonusView hintBonusView = null!;
    public bool isUsing;
}
