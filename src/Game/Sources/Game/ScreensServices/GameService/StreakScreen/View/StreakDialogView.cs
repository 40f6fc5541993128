using System.Globalization;

/// <summary>The streak dialog: the player's streak, and how many streak days unlock the exclusive level of the level's streak group.</summary>
public sealed class StreakDialogView : ScreenView
{
    public const string OpenClip = "StreakDialogOpen", HideClip = "StreakDialogHide";
    public const string Description = "Complete {0} days streak and unlock the exclusive level";

    // Set on the template.
    public ClipPlayer? _animation;
    public Image? _bigFireImage;
    public Image? _smallFireImage;
    public Label? _smallFireText;
    public Image? _backImage;
    public Label? _streakDaysText;
    public Label? _descriptionText;
    public string _containIn = nameof(EScreenState.StreakDialog);

    public override void OnShowScreen(GameEntity entity)
    {
        base.OnShowScreen(entity);
        var progress = C.Services.ProgressService;
        var days = Math.Max(0, progress.DaysStreak);
        var t = StreakLook.Group(days);
        if (_backImage != null) _backImage.Color = StreakLook.Main(t);
        if (_bigFireImage != null) _bigFireImage.Sprite = StreakLook.Sprite(t);
        if (_streakDaysText != null)
        {
            _streakDaysText.Text = days.ToString(CultureInfo.InvariantCulture);
            _streakDaysText.Color = StreakLook.Dark(t);
        }
        var g = ExclusiveGroup(days);
        if (_smallFireImage != null)
        {
            _smallFireImage.Sprite = StreakLook.Sprite(g);
            _smallFireImage.Color = StreakLook.Main(g);
        }
        var needed = StreakLook.Days(g);
        if (_smallFireText != null)
        {
            _smallFireText.Text = needed.ToString(CultureInfo.InvariantCulture);
            _smallFireText.Color = StreakLook.Dark(g);
        }
        if (_descriptionText != null) _descriptionText.Text = string.Format(CultureInfo.InvariantCulture, Description, needed);
        _animation?.Play(OpenClip);
    }

    /// <summary>
    /// The streak group of the current level (the next level to play when none is chosen). A level of
    /// no streak group has no exclusive level of its own, so the dialog names the next tier to reach.
    /// </summary>
    public static int ExclusiveGroup(int days)
    {
        var game = C.Game;
        var desc = game.hasLevel ? game.level.desc : C.Services.ProgressService.JustNextLevel;
        var g = desc?.StreakGroup ?? 0;
        return g > 0 ? Math.Min(g, StreakLook.TierCount) : Math.Min(StreakLook.TierCount, StreakLook.Group(days) + 1);
    }

    public override void OnHideScreen(GameEntity entity)
    {
        if (!ReferenceEquals(entity, Entity)) return;
        CommonDialogCommands.LockEntities(_containIn);
        _animation?.Play(HideClip);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        UnloadEntities();
    }

    public void UnloadEntities()
    {
        // Nothing to unload once the game itself is gone.
        if (Contexts.sharedInstance.game.hasServices) CommonDialogCommands.UnloadEntities(_containIn);
    }
}
