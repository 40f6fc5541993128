/// <summary>Where an ad is asked for; the names travel to analytics as they stand.</summary>
public enum EAdPlacements
{
    open_level,
    finish_level,
    hint,
    bonus_hint,
    forced,
    pause,
    skip,
    exit,
    revive,
    streak,
}
