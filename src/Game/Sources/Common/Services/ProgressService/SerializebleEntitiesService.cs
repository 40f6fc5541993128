/// <summary>
/// The player's settings and the debug menu's switches and fields as entities of the game context,
/// so views show them and the settings serialize systems keep them in the stored settings.
/// </summary>
public sealed class SerializebleEntitiesService
{
    /// <summary>
    /// Every construction creates a new set of entities in the shared context, so a second instance
    /// would repeat the same UIDs. ProgressService builds it once, before it opens its own store.
    /// </summary>
    public SerializebleEntitiesService()
    {
        var game = Contexts.sharedInstance.game;

        // The first string is the entity's UID and the last its serialize key; they are separate
        // names. Changing the key cuts the setting off from a value kept under the old one.
        SoundsOnEn = Toggle(game, "sounds_setting", true, "prg_snds");
        TapticOn = Toggle(game, "taptic_setting", false, "prg_tpt");

        // Built by hand because it carries a Tab component, which none of the helpers add. It gets
        // a UID and a serialize key just as Toggle's entities do.
        DifficultyTabEnt = game.CreateEntity();
        DifficultyTabEnt.AddUID("difficulty_pad");
        DifficultyTabEnt.AddTab(0, true);
        DifficultyTabEnt.AddSerializeKey("lvl_dff");

        // The same string serves as UID and serialize key here, so a rename has to consider both
        // uses.
        ScreenTabsEnt = game.CreateEntity();
        ScreenTabsEnt.AddUID("scr_tbs");
        ScreenTabsEnt.AddScreenTabs(0, true);
        ScreenTabsEnt.AddSerializeKey("scr_tbs");

        AutostickingEnt = Toggle(game, "aut_st", true, "aut_st");

        // The helpers nest from the inside out: Toggle creates the entity, Debug adds its menu
        // text and command, and the same entity comes back to be kept. EGameCommand.None suits a
        // switch whose own value is all that is needed.
        HandAnimationOnEnt = Debug(Toggle(game, "test_hand_animation_setting", false, "test_prg_hand_anim"), "Hand Animation", EGameCommand.None);
        TestDisableBannerEnt = Debug(Toggle(game, "test_disable_banner_setting", false, "test_ds_bnn"), "Disable Banner", EGameCommand.None);
        TestUnlockLevelsEnt = Debug(Toggle(game, "test_unlock_levels_setting", false, "test_unl_ls"), "Unlock Levels", EGameCommand.None);
        ShowRealLevelIdEnt = Debug(Toggle(game, "test_show_id_setting", false, "test_show_id"), "Show Real Level Id", EGameCommand.None);

        // Field values are strings, so "1" is text that whoever uses it must parse. Input comes
        // outermost and adds the component that ties the entry to the options screen.
        TestHintCountEnt = Input(Debug(Field(game, "test_hint_cnt_setting", "1", true, "test_hint_cnt"), "Hints Count", EGameCommand.ApplyHintCount));
        TestStreakEnt = Input(Debug(Field(game, "test_streak_cnt", "1", true, "test_str_c"), "Streak Days", EGameCommand.ApplyStreakDays));
        TestLastDayEnt = Input(Debug(Field(game, "test_last_day_cnt", "1", true, "test_lst_day_c"), "LastDay", EGameCommand.ApplyLastDay));
        // Not wrapped in Input, so this entry has a command but no debug input component.
        ShowMediationDebugerEnt = Debug(Field(game, "test_mediation_debugger", "1", true, "test_mdtn_debugger"), "Mediation Debugger",
            EGameCommand.ShowMediationDebugger);

        // A menu entry with a command but no value and no key. No property refers to it, so it can
        // be reached only through the context.
        Debug(Plain(game, "test_complete_challenge"), "Complete Challenge", EGameCommand.TestCompleteChallenge);
        Debug(Plain(game, "test_reset_challenge"), "Reset Challenge", EGameCommand.TestResetChallenge);

        // The null key makes Field leave out the serialize key, so the entered level has no key to
        // be stored under.
        TestSetLevelChallengeEnt = Input(Debug(Field(game, "test_set_level_challenge", "1", false, null), "Set Challenge Level",
            EGameCommand.TestSetLevelChallenge));
        TestEnableNumbersForPiecesEnt = Debug(Toggle(game, "test_numbers_for_pieces", false, "test_numbers_for_pieces"),
            "Enable numbers for pieces", EGameCommand.None);
        TestClearCacheEnt = Debug(Field(game, "test_clear_cache", "0", false, "test_clear_cache"), "Clear cache", EGameCommand.TestClearCache);
        TestSendNotificationEnt = Input(Debug(Field(game, "test_notification", "-1", false, null), "Send Notification", EGameCommand.None));

        Debug(Plain(game, "test_update_config"), "Update Config", EGameCommand.TestUpdateConfig);
    }

    /// <summary>
    /// These properties hold the live entities, not values: the current setting is read from the
    /// entity's component, such as its toggle or field.
    /// </summary>
    public GameEntity SoundsOnEn { get; private set; }
    public GameEntity TapticOn { get; private set; }
    public GameEntity DifficultyTabEnt { get; private set; }
    public GameEntity ScreenTabsEnt { get; private set; }
    public GameEntity AutostickingEnt { get; private set; }
    public GameEntity HandAnimationOnEnt { get; private set; }
    public GameEntity TestDisableBannerEnt { get; private set; }
    public GameEntity TestUnlockLevelsEnt { get; private set; }
    public GameEntity ShowRealLevelIdEnt { get; private set; }
    public GameEntity TestHintCountEnt { get; private set; }
    public GameEntity TestStreakEnt { get; private set; }
    public GameEntity TestLastDayEnt { get; private set; }
    public GameEntity ShowMediationDebugerEnt { get; private set; }
    public GameEntity TestSetLevelChallengeEnt { get; private set; }
    public GameEntity TestEnableNumbersForPiecesEnt { get; private set; }
    public GameEntity TestClearCacheEnt { get; private set; }
    public GameEntity TestSendNotificationEnt { get; private set; }

    public List<GameEntity> DebugEntities { get; } = new();

    /// <summary>
    /// The base of Toggle and Field, which add their value components to the entity it returns. An
    /// entity left as it is has only a UID.
    /// </summary>
    private static GameEntity Plain(GameContext game, string uid)
    {
        var entity = game.CreateEntity();
        entity.AddUID(uid);
        return entity;
    }

    /// <summary>
    /// The key is required here, unlike in Field, so every toggle made this way carries a serialize
    /// key.
    /// </summary>
    private static GameEntity Toggle(GameContext game, string uid, bool value, string key)
    {
        var entity = Plain(game, uid);
        entity.AddToggle(value, true);
        entity.AddSerializeKey(key);
        return entity;
    }

    private static GameEntity Field(GameContext game, string uid, string value, bool useSerializedValue, string? key)
    {
        var entity = Plain(game, uid);
        entity.AddField(value, useSerializedValue);
        // Whether the entity has a key is decided here, apart from useSerializedValue, which only
        // goes into the field component.
        if (key != null) entity.AddSerializeKey(key);
        return entity;
    }

    /// <summary>
    /// Changes the entity passed in and returns that same one, which is what lets the calls nest.
    /// Call it once per entity, since Entitas throws when a component is added twice.
    /// </summary>
    private static GameEntity Debug(GameEntity entity, string text, EGameCommand command)
    {
        entity.AddDebugMenu(text);
        entity.AddDebugGameCommand(command);
        return entity;
    }

    /// <summary>
    /// The screen is fixed to OptionsScreen, so an input for another screen needs a parameter here.
    /// </summary>
    private static GameEntity Input(GameEntity entity)
    {
        entity.AddDebugInput(EScreenState.OptionsScreen);
        return entity;
    }
}
