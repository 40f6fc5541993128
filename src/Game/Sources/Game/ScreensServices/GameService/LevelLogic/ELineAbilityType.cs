/// <summary>The special ability of an outline line.</summary>
public enum ELineAbilityType
{
    None = 0,
    XRay = 1,
    Hidden = 2,
}
