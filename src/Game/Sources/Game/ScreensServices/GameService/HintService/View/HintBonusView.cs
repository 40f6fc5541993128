/// <summary>The offer of a bonus hint.</summary>
public class HintBonusView
{
}
