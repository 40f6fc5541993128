/// <summary>The hint button's icon and count.</summary>
public class HintIconStateView
{
}
