/// <summary>
/// The look of the streak tiers from the streak settings, with the game's own warm colours and
/// flame where the settings hold none for a tier.
/// </summary>
public static class StreakLook
{
    public const int TierCount = 3;

    // Group 0 (below the first tier), then the three tiers: amber, coral, plum.
    private static readonly Color[] _mainColors =
        [Color.FromBytes(0xE6, 0xDF, 0xD5), Color.FromBytes(0xF2, 0xB0, 0x5E), Color.FromBytes(0xE8, 0x7A, 0x5D), Color.FromBytes(0xB0, 0x6F, 0xC9)];
    private static readonly Color[] _lightColors =
        [Color.FromBytes(0xF7, 0xF3, 0xEC), Color.FromBytes(0xFB, 0xE3, 0xC2), Color.FromBytes(0xF8, 0xD2, 0xC6), Color.FromBytes(0xE8, 0xD3, 0xF0)];
    private static readonly Color[] _darkColors =
        [Color.FromBytes(0x8A, 0x80, 0x76), Color.FromBytes(0xA8, 0x64, 0x1A), Color.FromBytes(0xA8, 0x3F, 0x2A), Color.FromBytes(0x6E, 0x3A, 0x8A)];

    private static ScriptableGameConfig.StreakConfig? Config =>
        Contexts.sharedInstance.config.hasConfig ? C.Config.streakConfig : null;

    /// <summary>The tier of a day count; a missing config counts from the built-in thresholds.</summary>
    public static int Group(int days) => (Config ?? new ScriptableGameConfig.StreakConfig()).GetGroup(days);

    public static int Days(int group)
    {
        var thresholds = (Config ?? new ScriptableGameConfig.StreakConfig()).streakDaysForGroup;
        return thresholds.Length == 0 ? 0 : thresholds[Math.Clamp(group, 0, thresholds.Length - 1)];
    }

    public static Sprite? Sprite(int group) => Pick(Config?.streakSprites, group) ?? Ui.Flame;
    public static Color Main(int group) => Pick(Config?.streakMainColors, _mainColors, group);
    public static Color Light(int group) => Pick(Config?.streakLightColors, _lightColors, group);
    public static Color Dark(int group) => Pick(Config?.streakDarkColors, _darkColors, group);

    private static Sprite? Pick(Sprite?[]? set, int group) =>
        set != null && group >= 0 && group < set.Length ? set[group] : null;

    private static Color Pick(Color[]? set, Color[] defaults, int group)
    {
        if (set != null && group >= 0 && group < set.Length) return set[group];
        return defaults[Math.Clamp(group, 0, defaults.Length - 1)];
    }

    /// <summary>The streak value the player was last shown; 0 until the streak screen or the debug row sets it.</summary>
    public static int ShownDays => C.Game.hasStreak ? C.Game.streak.days : 0;
}
