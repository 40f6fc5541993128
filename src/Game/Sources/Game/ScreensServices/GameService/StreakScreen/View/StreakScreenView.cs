/*
 * Shows the player's day streak and pays out the hints of newly reached tiers. OnShowScreen
 * compares the streak with the value last shown: a rise plays timed steps that recolour the
 * screen, and tiers above the saved rewarded count then go through ShowHints. That count,
 * StreakRewardsToShow, decides what is still owed, so payouts survive closing and reopening.
 * Tweens started here carry the Transform as id, which lets OnHideScreen and OnDestroy stop them
 * together. Paths that lock the buttons must end in Done, or the screen stays locked.
 */
using System.Globalization;

/// <summary>
/// The streak screen: the count with its tier's colours and fire, the rise since the screen was
/// last seen, and the hints of tiers reached but not yet rewarded.
/// </summary>
public sealed class StreakScreenView : ScreenView
{
    public const string OpenClip = "StreakScreenOpen", UnlockClip = "StreakUnlock", HideClip = "StreakScreenHide";
    /// <summary>
    /// On a rise the colours change at 1.4 s and the reward check comes at 1.4 + 1.35 = 2.75 s;
    /// ShowHints then waits 1 s more, so the first grant falls at 3.75 s, with later tiers 1.5 s
    /// apart.
    /// </summary>
    public const float RiseColorsAt = 1.4f, RiseRewardsAfter = 1.35f, RewardsDelay = 1, TierStep = 1.5f, ColorSeconds = 0.3f;
    /// <summary>
    /// Hints by tier, passed to each item's Init: tier 1 gives 1, tier 2 gives 2, tier 3 gives
    /// none.
    /// </summary>
    public static readonly int[] TierHints = [1, 2, 0];

    // Set on the template.
    public ClipPlayer? _animation;
    public Image? _bigFireImage;
    public Image? _backImage;
    public Image? _backLightFx;
    public Label? _streakPreviousDaysText;
    public Label? _streakDaysText;
    public Label? _descriptionText;
    public Label? _titleText;
    public StreakItemView[] _streakView = [];
    /// <summary>The screen's own hint badge, where the granted hints fly.</summary>
    public StreakHintBadgeView? _hintBadge;
    public string _containIn = nameof(EScreenState.StreakScreen);

    /// <summary>The rise and the rewards are running; the screen's buttons are locked meanwhile.</summary>
    public bool IsBusy { get; private set; }

    private static ProgressService Progress => C.Services.ProgressService;
    private static int Days => Math.Max(0, Progress.DaysStreak);

    public override void OnShowScreen(GameEntity entity)
    {
        base.OnShowScreen(entity);
        var days = Days;
        // Capped at the number of tiers, because it is compared with the rewarded count and bounds
        // the loops over the items.
        var newGroup = Math.Min(StreakLook.TierCount, StreakLook.Group(days));
        var shown = StreakLook.ShownDays;
        var a = StreakLook.Group(shown);
        SetNumber(_streakPreviousDaysText, shown, a);
        // The new number starts in the old tier's colour; on a rise ShowColors fades it to the new
        // one.
        SetNumber(_streakDaysText, days, a);
        ShowColors(a, false);
        _bigFireImage?.GameObject.GetComponent<LayerFX>()?.Play();
        _hintBadge?.UpdateState();
        for (var i = 0; i < _streakView.Length && i < TierHints.Length; i++) _streakView[i].Init(i + 1, TierHints[i]);

        if (shown < days)
        {
            LockEntities();
            IsBusy = true;
            // Stored before the animation, so closing midway does not replay the rise; hints still
            // owed are found through the rewarded count instead.
            C.Game.ReplaceStreak(days);
            _animation?.Play(UnlockClip);
            Tween.Sequence().SetId(Transform)
                .AppendInterval(RiseColorsAt)
                .AppendCallback(() => ShowColors(newGroup, true))
                .AppendInterval(RiseRewardsAfter)
                .AppendCallback(() =>
                {
                    // ShowHints calls Done at its own end; without hints to give, this branch must
                    // unlock the screen itself.
                    if (Progress.StreakRewardsToShow < newGroup) ShowHints(newGroup);
                    else
                    {
                        SelectReached(newGroup);
                        Done();
                    }
                });
            return;
        }
        _animation?.Play(OpenClip);
        if (Progress.StreakRewardsToShow < newGroup) ShowHints(newGroup);
        else SelectReached(newGroup);
    }

    public void ShowColors(int tier, bool withAnimation)
    {
        var main = StreakLook.Main(tier);
        var light = StreakLook.Light(tier);
        var dark = StreakLook.Dark(tier);
        if (withAnimation)
        {
            // Tagged with the Transform so that hiding the screen also stops a fade under way.
            if (_backImage != null) _backImage.ColorTo(main, ColorSeconds).SetId(Transform);
            if (_backLightFx != null) _backLightFx.ColorTo(light, ColorSeconds).SetId(Transform);
            if (_descriptionText != null) _descriptionText.ColorTo(dark, ColorSeconds).SetId(Transform);
            if (_streakDaysText != null) _streakDaysText.ColorTo(dark, ColorSeconds).SetId(Transform);
        }
        else
        {
            if (_backImage != null) _backImage.Color = main;
            if (_backLightFx != null) _backLightFx.Color = light;
            if (_descriptionText != null) _descriptionText.Color = dark;
            if (_streakDaysText != null) _streakDaysText.Color = dark;
        }
        // The fire cannot fade between sprites, so it switches at once in both modes; a tier
        // without a sprite keeps the current one.
        if (_bigFireImage != null && StreakLook.Sprite(tier) is { } sprite) _bigFireImage.Sprite = sprite;
    }

    /// <summary>
    /// Plays the reached tiers one by one. Each tier's hints are granted together with raising the
    /// rewarded-tier count, in one save, so a screen closed (or a game killed) midway never grants twice.
    /// </summary>
    public void ShowHints(int newGroup)
    {
        LockEntities();
        IsBusy = true;
        var sequence = Tween.Sequence().SetId(Transform).AppendInterval(RewardsDelay);
        var rewarded = Progress.StreakRewardsToShow;
        for (var i = 0; i < newGroup && i < _streakView.Length; i++)
        {
            var tier = _streakView[i];
            if (i < rewarded)
            {
                tier.ForceSelect();
                continue;
            }
            // Declared inside the loop so each callback keeps its own tier number.
            var reached = i + 1;
            sequence.AppendCallback(() =>
            {
                Grant(reached, tier.HintCount);
                tier.Play();
            }).AppendInterval(TierStep);
        }
        sequence.AppendCallback(() =>
        {
            // Catches up when there are fewer items than reached tiers: the count still rises to
            // newGroup, without hints for tiers that have no item.
            if (Progress.StreakRewardsToShow < newGroup)
            {
                Progress.StreakRewardsToShow = newGroup;
                Progress.Save();
            }
            Done();
        });
    }

    private static void Grant(int tiersRewarded, int hints)
    {
        var progress = Progress;
        // A tier already counted pays nothing, however often this is called.
        if (progress.StreakRewardsToShow >= tiersRewarded) return;
        if (hints > 0) progress.HintsCount += hints;
        progress.StreakRewardsToShow = tiersRewarded;
        progress.Save();
    }

    private void SelectReached(int newGroup)
    {
        for (var i = 0; i < newGroup && i < _streakView.Length; i++) _streakView[i].ForceSelect();
    }

    private void Done()
    {
        IsBusy = false;
        UnlockEntities();
    }

    public override void OnHideScreen(GameEntity entity)
    {
        // A hide meant for another entity must not stop this screen's animation.
        if (!ReferenceEquals(entity, Entity)) return;
        // Grants not yet run are dropped here; their tiers stay above the rewarded count and are
        // played at the next opening.
        Tween.Kill(Transform);
        IsBusy = false;
        // Keeps the buttons locked while the closing clip plays.
        LockEntities();
        _animation?.Play(HideClip);
    }

    public void LockEntities() => CommonDialogCommands.LockEntities(_containIn);
    public void UnlockEntities() => CommonDialogCommands.UnlockEntities(_containIn);

    protected override void OnDestroy()
    {
        Tween.Kill(Transform);
        base.OnDestroy();
        UnloadEntities();
    }

    public void UnloadEntities()
    {
        // Nothing to unload once the game itself is gone.
        if (Contexts.sharedInstance.game.hasServices) CommonDialogCommands.UnloadEntities(_containIn);
    }

    private static void SetNumber(Label? label, int value, int tier)
    {
        if (label == null) return;
        label.Text = value.ToString(CultureInfo.InvariantCulture);
        label.Color = StreakLook.Dark(tier);
    }
}
