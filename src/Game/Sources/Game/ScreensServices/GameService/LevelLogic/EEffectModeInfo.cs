/// <summary>How a picture effect arose.</summary>
public enum EEffectModeInfo
{
    None = 0,
    TurnedFromPiece = 1,
    AnimationRoot = 2,
}
