/// <summary>The glint that points at the hinted piece.</summary>
public class HintBlickView
{
}
