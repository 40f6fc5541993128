/// <summary>
/// One gallery tile: works out its level's state on every link and refresh, shows the parts of
/// that state and plays its clip; shows the pictures the preview systems load for it.
/// </summary>
public sealed class MenuItemView : CanvasView, IMenuItemPreviewListener, IMenuItemPreviewLockedListener, IMenuItemsRefreshListener,
    IPointerUpHandler
{
    public const string ANIMATION_SHOW = "Show";
    public const string ANIMATION_JUST_NEXT = "JustNext";
    public const string ANIMATION_JUST_COMPLETED = "JustCompleted";
    /// <summary>
    /// On a link the JustNext clip starts after 1 + 0.5 = 1.5, on a refresh after 0.5, because Show
    /// adds the extra delay to the one it is given.
    /// </summary>
    public const float LinkDelay = 1, JustNextExtraDelay = 0.5f, JustCompletedResetDelay = 2, PreviewFadeDuration = 0.3f;

    // Set on the template.
    public ClipPlayer? _animation;
    public CanvasGroup? _viewRootCanvasGroup;
    public Image? _preview;
    public CanvasGroup? _previewCanvasGroup;
    public Image? _previewLock;
    public CanvasGroup? _previewLockCanvasGroup;
    public CanvasGroup? _lockCanvasGroup;
    public Color _shadowColor, _shadowLockColor;
    public Color _numberColor = Color.Black, _numberLockColor = Color.Black;
    public Label? _nameTMP;
    public Image? _lockImage;
    public Image? _playImage;
    public CanvasGroup? _playImageCanvasGroup;
    public Image? _borderImage;
    public GameObject? _borderGolden;
    public StreakIconItemView? _streakView;

    private GameEntity? _entity;
    /// <summary>
    /// The picture the tile had before any preview was loaded; OnUnlink puts it back so the next
    /// link does not begin with the previous level's picture.
    /// </summary>
    private Sprite? _startedSprite;
    /// <summary>
    /// A flag of its own, because null is also a valid starting sprite and could not tell "not kept
    /// yet" from "kept, but empty".
    /// </summary>
    private bool _startedKept;

    /// <summary>
    /// A clone must not act on its source's entity, and with the flag cleared it takes its starting
    /// sprite from its own preview image.
    /// </summary>
    protected override void OnCloned(CloneMap map)
    {
        _entity = null;
        _startedKept = false;
    }

    protected override void Awake() => KeepStartedSprite();

    /// <summary>
    /// Called from both Awake and OnLinked, since either may come first. Only the first call
    /// records; a later one could mistake a loaded preview for the starting picture.
    /// </summary>
    private void KeepStartedSprite()
    {
        if (_startedKept) return;
        _startedSprite = _preview?.Sprite;
        _startedKept = true;
    }

    protected override void OnLinked()
    {
        base.OnLinked();
        KeepStartedSprite();
        var e = Entity!;
        _entity = e;
        e.AddMenuItemPreviewListener(this);
        e.AddMenuItemPreviewLockedListener(this);
        e.AddMenuItemsRefreshListener(this);
        // Comes last because Show reads _entity, which is set above.
        Show(LinkDelay);
    }

    protected override void OnUnlink()
    {
        // Without the kill, a delayed callback from Show could still play a clip or particles on a
        // tile that no longer belongs to the level.
        Tween.Kill(this);
        _animation?.Stop();
        // The entity is touched only while it is enabled and linked, and each removal checks that
        // the listener component is still there. Every listener added in OnLinked needs its
        // counterpart here.
        if (GameObject.IsLinkedToEntity() && _entity is { isEnabled: true } e)
        {
            if (_preview != null) _preview.Sprite = _startedSprite;
            if (e.hasMenuItemPreviewListener) e.RemoveMenuItemPreviewListener(this);
            if (e.hasMenuItemPreviewLockedListener) e.RemoveMenuItemPreviewLockedListener(this);
            if (e.hasMenuItemsRefreshListener) e.RemoveMenuItemsRefreshListener(this);
        }
        base.OnUnlink();
        _entity = null;
    }

    protected override void OnDestroy() => Tween.Kill(this);

    protected override void OnEnable()
    {
        // A clip cut short while the tile was off starts again from its beginning.
        if (_animation is not { IsPlaying: true, CurrentClip: { } clip }) return;
        Log.Debug($"Currently playing animation clip: {clip}");
        _animation.Play(clip);
    }

    public void OnMenuItemsRefresh(GameEntity entity) => Show(0);

    public void OnMenuItemPreview(GameEntity entity, Sprite sprite)
    {
        if (sprite == null || _preview == null) return;
        var preview = _preview;
        // The zero-length fade hides the image before the sprite is swapped, so the new picture
        // fades in from nothing. Both tweens carry this tile as id, which lets Show, OnUnlink and
        // OnDestroy kill them.
        preview.FadeTo(0, 0).SetId(this);
        preview.Sprite = sprite;
        Tween.Sequence().SetId(this).Append(preview.FadeTo(1, PreviewFadeDuration));
    }

    public void OnMenuItemPreviewLocked(GameEntity entity, Sprite sprite)
    {
        if (_previewLock != null) _previewLock.Sprite = sprite;
    }

    /// <summary>
    /// Only reports a tile that was tapped without an entity or without a button component; the tap
    /// itself triggers nothing here.
    /// </summary>
    public void OnPointerUp(PointerEvent e)
    {
        if (_entity == null) AnalyticService.LogWarning("menu_item_entity_null");
        else if (!_entity.hasButton) AnalyticService.LogWarning("menu_item_no_button");
    }

    /// <summary>
    /// Picks one state, the first that matches: test unlock, just next, just completed, completed,
    /// locked, then the fallback for a level that is none of these. The just-completed check has to
    /// stay ahead of the completed one, or a level that is both would lose its celebration. Without
    /// an enabled entity that has a level description, nothing changes.
    /// </summary>
    public void Show(float animationsDelay)
    {
        if (_entity is not { isEnabled: true, hasLevelDesc: true } e) return;
        var d = e.levelDesc.value;
        var progress = C.Services.ProgressService;
        // A preview fade that gets killed below may have stopped halfway, so both pictures go back
        // to full alpha; the preparation then switches off those the state does not use.
        Reveal(_preview);
        Reveal(_previewLock);
        var showRealId = C.Config.firebaseConfig.isDevMode && progress.Entities.ShowRealLevelIdEnt.toggle.value;
        if (_nameTMP != null) _nameTMP.Text = (showRealId ? d.Number : d.MenuNumber).ToString(System.Globalization.CultureInfo.InvariantCulture);

        // Stops the delayed steps of an earlier Show so they cannot run over the new state. A
        // pending ResetJustCompletedLevel is dropped too, and is queued again below if the level
        // still counts as just completed.
        Tween.Kill(this);
        if (progress.Entities.TestUnlockLevelsEnt.toggle.value)
            Play(PrepareCompleted, ANIMATION_SHOW);
        else if (d.IsJustNext() && !d.IsCompleted)
        {
            Log.Debug($"show levelItem {d.MenuNumber} JustNext");
            // The lock shows until the unlock clip plays, on every link and every refresh.
            Prepare(PrepareNext);
            Tween.Sequence().SetId(this)
                .AppendInterval(animationsDelay + JustNextExtraDelay)
                .AppendCallback(() => _animation?.Play(ANIMATION_JUST_NEXT));
        }
        else if (d.IsJustCompleted())
        {
            Log.Debug($"show levelItem {d.MenuNumber} JustCompleted");
            Prepare(PrepareJustCompleted);
            // After a link the clip and particles start at 1 and the just-completed mark is reset
            // at 1 + 2 = 3; after a refresh these are 0 and 2. Until the reset, another Show takes
            // this branch again.
            Tween.Sequence().SetId(this)
                .AppendInterval(animationsDelay)
                .AppendCallback(() =>
                {
                    _animation?.Play(ANIMATION_JUST_COMPLETED);
                    // Read when the callback runs, not when it is queued, so the particles appear
                    // where the tile is by then, even if the list has moved.
                    var p = Transform.Position;
                    ParticleRunner.PlayInWorld(new Vector2(p.X, p.Y));
                })
                .AppendInterval(JustCompletedResetDelay)
                .AppendCallback(d.ResetJustCompletedLevel);
        }
        else if (d.IsCompleted)
        {
            Log.Debug($"show levelItem {d.MenuNumber} Completed");
            Play(PrepareCompleted, ANIMATION_SHOW);
        }
        else if (d.IsLocked())
        {
            Log.Debug($"show levelItem {d.MenuNumber} Locked");
            Play(PrepareLocked, ANIMATION_SHOW);
        }
        else
        {
            Log.Debug($"show levelItem {d.MenuNumber} Unlocked");
            Play(PrepareSkiped, ANIMATION_SHOW);
        }
        // Reached from every branch, so neither the golden border nor the streak badge stays on
        // after a Show that gets this far.
        _borderGolden?.SetActive(false);
        _streakView?.GameObject.SetActive(false);
    }

    private static void Reveal(Image? image)
    {
        if (image == null) return;
        image.Enabled = true;
        image.Alpha = 1;
    }

    private void Prepare(Action preparation)
    {
        // The clip is stopped before the parts are set, since a running clip could overwrite the
        // values the preparation writes.
        _animation?.Stop();
        preparation();
    }

    private void Play(Action preparation, string clip)
    {
        Prepare(preparation);
        _animation?.Play(clip);
    }

    public void PrepareCompleted()
    {
        SetParts(preview: true, previewLock: false, lockIcon: false, border: false, play: false);
        SetNumberColor(_numberColor);
    }

    public void PrepareNext()
    {
        SetParts(preview: false, previewLock: true, lockIcon: true, border: true, play: true);
        SetNumberColor(_numberLockColor);
        // SetParts only switches parts on and off, so alphas left by an earlier clip are set here.
        // The play icon is on but invisible until something raises its alpha.
        if (_viewRootCanvasGroup != null) _viewRootCanvasGroup.Alpha = 1;
        if (_lockCanvasGroup != null) _lockCanvasGroup.Alpha = 1;
        if (_playImageCanvasGroup != null) _playImageCanvasGroup.Alpha = 0;
    }

    public void PrepareJustCompleted()
    {
        // Both pictures are on, with the preview's group at alpha 0, so the tile still looks
        // locked until the delayed clip starts.
        SetParts(preview: true, previewLock: true, lockIcon: false, border: true, play: false);
        SetNumberColor(_numberColor);
        if (_previewCanvasGroup != null) _previewCanvasGroup.Alpha = 0;
    }

    public void PrepareSkiped()
    {
        // The fallback state: the picture is still the locked one, but there is no lock icon, the
        // play icon shows and the number has its normal colour.
        SetParts(preview: false, previewLock: true, lockIcon: false, border: true, play: true);
        SetNumberColor(_numberColor);
    }

    public void PrepareLocked()
    {
        SetParts(preview: false, previewLock: true, lockIcon: true, border: false, play: false);
        SetNumberColor(_numberLockColor);
        if (_lockCanvasGroup != null)
        {
            _lockCanvasGroup.Alpha = 1;
            _lockCanvasGroup.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>
    /// Each state names all five parts, so nothing carries over from the previous one. The two
    /// pictures only have their image switched; the icons and border have their whole object
    /// switched as well.
    /// </summary>
    private void SetParts(bool preview, bool previewLock, bool lockIcon, bool border, bool play)
    {
        if (_preview != null) _preview.Enabled = preview;
        if (_previewLock != null) _previewLock.Enabled = previewLock;
        SetObject(_lockImage, lockIcon);
        SetObject(_borderImage, border);
        SetObject(_playImage, play);
    }

    private static void SetObject(Image? image, bool on)
    {
        if (image == null) return;
        image.Enabled = on;
        image.GameObject.SetActive(on);
    }

    private void SetNumberColor(Color color)
    {
        if (_nameTMP != null) _nameTMP.Color = color;
    }
}
