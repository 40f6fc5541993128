/// <summary>
/// One marker per section of a classic level: locked sections small, the current one large with a
/// fill that grows with each match, finished ones small in the completed colour.
/// </summary>
public sealed class LevelProgressView : Behaviour
{
    // Set on the template.
    public GameObject? _sectionTemplate;
    public GameObject? _giftTemplate;
    public RectTransform? _container;

    private readonly List<SectionProgressView> _sectionsList = new();
    private IGroup<GameEntity>? _group;
    // The section counts of the progress the markers were built from; a new build of the level brings new ones.
    private List<int>? _builtFrom;
    private int _sectionsCount;
    private float? _designSpacing;

    public SectionGiftView? GiftSection { get; private set; }
    public bool GiftIsShowed { get; private set; }
    public IReadOnlyList<SectionProgressView> Sections => _sectionsList;

    protected override void Awake()
    {
        GameObject.SetActive(false);
        if (!C.Game.hasLevel || C.Game.level.desc is not ProgressService.LevelDesc) return;
        _group = C.Game.GetGroup(GameMatcher.LevelProgress);
        _group.OnEntityAdded += OnAdded;
        _group.OnEntityUpdated += OnUpdated;
        // The level may have built its progress before this view woke; a progress left by an
        // unloaded level is not this screen's.
        if (_group.GetSingleEntity() is { } existing && LevelController.I is { IsCurrent: true } current
            && ReferenceEquals(existing.levelProgress.desc, current.Desc))
            OnProgressAdded(existing);
    }

    private void OnAdded(IGroup<GameEntity> group, GameEntity entity, int index, IComponent component)
    {
        // A replaced progress also announces itself as added; its update follows and moves the fill on.
        // Building anew there would empty the current section's dot until its fill tween catches up.
        if (component is LevelProgressComponent progress && ReferenceEquals(progress.piecesCount, _builtFrom)) return;
        OnProgressAdded(entity);
    }

    private void OnUpdated(IGroup<GameEntity> group, GameEntity entity, int index, IComponent previous, IComponent current) =>
        OnProgressChanged(entity);

    /// <summary>
    /// Builds the markers of the progress just added. Every build of a level adds its progress anew, so
    /// markers made from an earlier progress (a previous level, or this one before Continue) are dropped first.
    /// </summary>
    public void OnProgressAdded(GameEntity entity)
    {
        Log.Info("MatchedPiecesOnOnEntityAdded");
        ClearMarkers();
        GameObject.SetActive(true);
        var progress = entity.levelProgress;
        _builtFrom = progress.piecesCount;
        _sectionsCount = progress.sectionsCount;
        var container = _container ?? Transform;
        var scale = MarkerScale(container, _sectionsCount);
        for (var k = 0; k < _sectionsCount; k++)
        {
            if (entity.hasLevelProgressGift && k == entity.levelProgressGift.giftSection && _giftTemplate != null)
            {
                GiftSection = GameObject.Instantiate(_giftTemplate, container).GetComponent<SectionGiftView>();
                GiftSection?.Init(entity.levelProgressGift.giftSection);
            }
            if (_sectionTemplate == null) continue;
            var marker = GameObject.Instantiate(_sectionTemplate, container).GetComponent<SectionProgressView>();
            if (marker == null) continue;
            marker._sizeSmall *= scale;
            marker._sizeBig *= scale;
            _sectionsList.Add(marker);
            marker.Init(k, k < progress.piecesCount.Count ? progress.piecesCount[k] : 0);
        }
        UpdateSectionProgress(progress.matchedPiecesCount, true);
    }

    /// <summary>
    /// How much the markers and their spacing shrink so that one per section fits the row, with the
    /// current one at its large size; 1 when they fit as designed.
    /// </summary>
    private float MarkerScale(RectTransform container, int count)
    {
        var layout = container.GameObject.GetComponent<LayoutGroup>();
        if (layout != null)
        {
            _designSpacing ??= layout.Spacing;
            layout.Spacing = _designSpacing.Value;
        }
        var marker = _sectionTemplate?.GetComponent<SectionProgressView>();
        var row = Transform.Rect.Width;
        if (count <= 0 || marker == null || row <= 0) return 1;
        var spacing = layout?.Spacing ?? 0;
        var natural = count * marker._sizeSmall.X + (count - 1) * spacing + (marker._sizeBig.X - marker._sizeSmall.X);
        if (natural <= row) return 1;
        var scale = row / natural;
        if (layout != null) layout.Spacing = spacing * scale;
        return scale;
    }

    private void ClearMarkers()
    {
        foreach (var marker in _sectionsList)
            if (!marker.GameObject.IsDestroyed) marker.GameObject.Destroy();
        _sectionsList.Clear();
        if (GiftSection != null && !GiftSection.GameObject.IsDestroyed) GiftSection.GameObject.Destroy();
        GiftSection = null;
    }

    public void OnProgressChanged(GameEntity entity)
    {
        if (entity.hasLevelProgress) UpdateSectionProgress(entity.levelProgress.matchedPiecesCount, false);
    }

    /// <summary>Spreads the matched count over the markers in section order; the first unfinished one shows its fill.</summary>
    public void UpdateSectionProgress(int matchedCount, bool isForce)
    {
        var m = matchedCount;
        for (var i = 0; i < _sectionsList.Count; i++)
        {
            var marker = _sectionsList[i];
            if (m < marker.PiecesCount)
            {
                marker.ProgressAnimation(1f - (float)(marker.PiecesCount - m) / marker.PiecesCount);
                return;
            }
            marker.CompletedAnimation();
            if (GiftSection != null && GiftSection.GameObject.ActiveSelf && i >= GiftSection.Section - 1) GiftSection.Hide();
            m -= marker.PiecesCount;
        }
    }

    protected override void OnDestroy()
    {
        Tween.Kill(this);
        if (_group == null) return;
        _group.OnEntityAdded -= OnAdded;
        _group.OnEntityUpdated -= OnUpdated;
    }
}
