/// <summary>
/// Pins default values and small calculations of the game config, and the settings entities that
/// SerializebleEntitiesService creates in the shared game context. The config tests build a fresh
/// ScriptableGameConfig and read it directly. The entity tests need a GameWorld around them and
/// look at the entities left behind by the service's constructor, so a changed uid, key, default or
/// creation order shows up here.
/// </summary>
public sealed class ConfigDefaultsTests
{
    /// <summary>
    /// The cases sit on the borders: 1 still gives group 0 and 2 gives group 1, 9 gives group 1 and
    /// 10 gives group 2. Negative days fall into group 0 and very large ones stay in group 3.
    /// </summary>
    [Theory]
    [InlineData(-4, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(20, 3)]
    [InlineData(500, 3)]
    public void StreakDaysFallIntoTheirGroup(int days, int group) =>
        Assert.Equal(group, new ScriptableGameConfig().streakConfig.GetGroup(days));

    /// <summary>
    /// Both ends count and a group has ten levels: 21 to 25 is five groups, so 50, and 21 to 21 is
    /// one group, so 10.
    /// </summary>
    [Theory]
    [InlineData(21, 25, 50)]
    [InlineData(21, 21, 10)]
    public void ChallengeLevelsCountSpansTheGroups(int first, int last, int count) =>
        Assert.Equal(count, new ScriptableGameConfig.ChallengeConfig { firstGroup = first, lastGroup = last }.LevelsCount);

    [Fact]
    public void TheTestScheduleOverridesEveryValueAndIgnoresWrites()
    {
        // Held as the base type on purpose: the write and the reads go through NotificationsConfig
        // and must still reach the test schedule's overrides.
        ScriptableGameConfig.NotificationsConfig test = new ScriptableGameConfig().testNotificationsConfig;
        test.FirstNotificationDaysCount = 5;

        Assert.IsType<ScriptableGameConfig.TestNotificationsConfig>(test);
        Assert.Equal((1f, 0f, 1f), (test.EndNightPeriod, test.StartNightPeriod, test.NightTimeIntervalPush));
        Assert.Equal(0.00069444446f, test.FirstNotificationDaysCount);
        Assert.Equal(0.00069444446f, test.CycleNotificationDaysCount);
        // The ordinary schedule keeps its own 9 where the test schedule answers 1.
        Assert.Equal(9f, new ScriptableGameConfig().notificationsConfig.EndNightPeriod);
    }

    [Fact]
    public void TheLevelObjectScaleIsTheFloatJustBelowPointSixFour()
    {
        var scale = new ScriptableGameConfig().levelConfig.levelObjectScale;
        Assert.True(scale < 0.64f);
        // BitIncrement gives the next larger float, so the scale must be exactly one step below
        // 0.64f; writing 0.64f in the config would fail.
        Assert.Equal(0.64f, MathF.BitIncrement(scale));
    }
}

/// <summary>
/// The test framework makes a new instance for each test, so each starts with its own world; the
/// exact count of 20 relies on no other entities being in the shared context.
/// </summary>
public sealed class SettingsEntitiesTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TwentyEntitiesAreMadeInOrderWithTheirKeysAndValues()
    {
        // The instance is dropped because the constructor's effect on the shared context is what
        // is tested.
        _ = new SerializebleEntitiesService();
        // Sorted by CreationIndex so the expected list can be read as the order of creation.
        var entities = Contexts.sharedInstance.game.GetEntities().OrderBy(e => e.CreationIndex).ToArray();

        Assert.Equal(20, entities.Length);
        // Each line is the uid, the serialize key or a dash, then T1 or T0 for a toggle and F with
        // the value for a field. So "test_notification - F-1" has no key and a field holding -1.
        Assert.Equal(
            new[]
            {
                "sounds_setting prg_snds T1", "taptic_setting prg_tpt T0", "difficulty_pad lvl_dff", "scr_tbs scr_tbs",
                "aut_st aut_st T1", "test_hand_animation_setting test_prg_hand_anim T0", "test_disable_banner_setting test_ds_bnn T0",
                "test_unlock_levels_setting test_unl_ls T0", "test_show_id_setting test_show_id T0",
                "test_hint_cnt_setting test_hint_cnt F1", "test_streak_cnt test_str_c F1", "test_last_day_cnt test_lst_day_c F1",
                "test_mediation_debugger test_mdtn_debugger F1", "test_complete_challenge -", "test_reset_challenge -",
                "test_set_level_challenge - F1", "test_numbers_for_pieces test_numbers_for_pieces T0", "test_clear_cache test_clear_cache F0",
                "test_notification - F-1", "test_update_config -",
            },
            entities.Select(e => e.uID.value + " " + (e.hasSerializeKey ? e.serializeKey.value : "-")
                + (e.hasToggle ? " T" + (e.toggle.value ? 1 : 0) : "") + (e.hasField ? " F" + e.field.value : "")));
    }

    [Fact]
    public void DebugRowsCarryTheirCommandsAndInputs()
    {
        var service = new SerializebleEntitiesService();

        Assert.Equal((EGameCommand.ApplyHintCount, EScreenState.OptionsScreen),
            (service.TestHintCountEnt.debugGameCommand.GameCommand, service.TestHintCountEnt.debugInput.ScreenState));
        Assert.False(service.TestSetLevelChallengeEnt.field.useSerializedValue);
        Assert.False(service.ShowMediationDebugerEnt.hasDebugInput);
        Assert.False(service.SoundsOnEn.hasDebugMenu);
        Assert.Equal("Unlock Levels", service.TestUnlockLevelsEnt.debugMenu.ViewDebugText);
        Assert.Empty(service.DebugEntities);
    }
}
