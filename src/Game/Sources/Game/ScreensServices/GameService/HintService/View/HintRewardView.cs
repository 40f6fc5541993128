/// <summary>The reward shown when hints are earned.</summary>
public class HintRewardView
{
}
