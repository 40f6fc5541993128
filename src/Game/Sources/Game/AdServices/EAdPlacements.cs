/// <summary>Where an ad is asked for; the names travel to analytics as they stand.</summary>
public enum EAdPlacements
{
    None = 0,
    open_level = 1,
    finish_level = 2,
    hint = 3,
    bonus_hint = 4,
    forced = 5,
    pause = 6,
    skip = 7,
    exit = 8,
    revive = 9,
    streak = 10,
}

public static class EAdPlacementsExt
{
    /// <summary>The placements whose interstitials wait for the interstitial cooldown.</summary>
    public static bool IsWithCooldown(this EAdPlacements placement) =>
        placement is EAdPlacements.open_level or EAdPlacements.finish_level or EAdPlacements.pause or EAdPlacements.exit;

    public static bool IsWithoutCooldown(this EAdPlacements placement) => !placement.IsWithCooldown();
}
