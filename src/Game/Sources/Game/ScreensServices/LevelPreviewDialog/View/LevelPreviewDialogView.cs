/// <summary>The level preview: the difficulty bar, opened tabs by the player's progress, and the start button.</summary>
public sealed class LevelPreviewDialogView() : AnimatedScreenView(OpenClip, HideClip)
{
    public const string OpenClip = "OpenFromBottom", HideClip = "HideToBottom";

    // Set on the template.
    public TabView? _tabView;
    public ToggleWithTextLockedView? _autostickingToggle;

    protected override void Start() => Log.Debug("LevelPreviewDialogView start");

    public override void Init(GameEntity entity)
    {
        var services = C.Services;
        var progress = services.ProgressService;
        var n = progress.JustNextLevel?.MenuNumber ?? 0;
        var (unlocked, toUnlock, moveSelectorTo) = UnlockedTabs(n, C.Config.difficultyConfig.unlockMediumLevel,
            C.Config.difficultyConfig.unlockHardLevel, progress);
        _tabView?.SetUnlockedIndexes(unlocked, toUnlock, moveSelectorTo);
        var autostickingLevel = C.Config.levelConfig.unlockAutostickingLevel;
        // The unlock plays once: on the showing that records it.
        var unlocksNow = n >= autostickingLevel && !progress.IsAutostickingUnlocked;
        if (unlocksNow) progress.IsAutostickingUnlocked = true;
        _autostickingToggle?.Init(!progress.IsAutostickingUnlocked, autostickingLevel, unlocksNow);
    }

    /// <summary>Which difficulty tabs are open at the just-next level n, which open now (recorded as they do), and where the selector goes.</summary>
    public static (bool[] unlocked, bool[] toUnlock, int moveSelectorTo) UnlockedTabs(int n, int medium, int hard, ProgressService progress)
    {
        var toUnlock = new bool[3];
        var moveSelectorTo = -1;
        if (n < hard && n < medium) return ([true, false, false], toUnlock, moveSelectorTo);
        if (n < hard)
        {
            if (!progress.IsDifficultyMediumUnlocked)
            {
                toUnlock[1] = true;
                progress.IsDifficultyMediumUnlocked = true;
                moveSelectorTo = 1;
            }
            return ([true, true, false], toUnlock, moveSelectorTo);
        }
        if (!progress.IsDifficultyHardUnlocked)
        {
            toUnlock[2] = true;
            progress.IsDifficultyHardUnlocked = true;
        }
        if (!progress.IsDifficultyMediumUnlocked)
        {
            progress.IsDifficultyMediumUnlocked = true;
            moveSelectorTo = 1;
        }
        return ([true, true, true], toUnlock, moveSelectorTo);
    }
}
