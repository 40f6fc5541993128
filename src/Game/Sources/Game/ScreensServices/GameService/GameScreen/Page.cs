/// <summary>
/// The outline lines of the section being played: up to the level's limit are shown at once, the
/// rest wait in a queue, and each matched line lets the next waiting one in.
/// </summary>
public sealed class Page : Behaviour, IDestroyedListener
{
    public const string PageClip = "PageAnimation";

    // Set on the template.
    public ClipPlayer? _animation;

    /// <summary>
    /// Lines handed over since the last hiding, both shown and waiting, kept so that the next
    /// section can switch them off.
    /// </summary>
    private readonly List<GameEntity> _pageLines = new();
    private GameEntity? _entity;
    private IGroup<GameEntity>? _matchedLinesGroup;
    /// <summary>
    /// Mirrors the subscription state, so that Listen never attaches the handlers twice.
    /// </summary>
    private bool _listening;
    /// <summary>
    /// Goes up when a line is shown and down when a shown line is matched. Play does not reset it,
    /// so it carries over from one section to the next.
    /// </summary>
    private int _showedLinesCount;

    public int ShowedLinesCount => _showedLinesCount;

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        _animation = map.Remap(_animation);
    }

    protected override void Awake()
    {
        _entity = C.Game.CreateEntity();
        _entity.AddContainsIn(LevelController.containIn);
        gameObject.LinkToEntity(_entity);
        _entity.AddDestroyedListener(this);
        // Lines are watched through their HideView: it is what changes when a line is matched, by
        // being added or updated.
        _matchedLinesGroup = C.Game.GetGroup(GameMatcher.AllOf(GameMatcher.Section, GameMatcher.Line, GameMatcher.HideView));
    }

    public void OnDestroyed(GameEntity entity)
    {
        gameObject.UnlinkFromEntity();
        if (entity is { isEnabled: true, hasDestroyedListener: true }) entity.RemoveDestroyedListener(this);
        Listen(false);
    }

    protected override void OnDestroy() => Listen(false);

    public void Play(List<GameEntity> lines, bool withHidingLineAnimation)
    {
        Log.Info("Page play: " + lines.Count);
        AnalyticService.LogDebug("play_lines_page", new Dictionary<string, object?> { ["lines_count"] = lines.Count });
        // Listening stays off until the new lines are set up, so changes made on the way do not
        // come back through OnLineChanged.
        Listen(false);
        if (withHidingLineAnimation) HideLinesBeforeNewSection();
        SpawnFirstLines(lines);
        if (_animation != null)
        {
            if (withHidingLineAnimation && _animation.Has(PageClip)) _animation.Play(PageClip);
        }
        Listen(true);
    }

    private void HideLinesBeforeNewSection()
    {
        // Lines whose entity is disabled or has no instance have nothing to switch off; they just
        // leave the list.
        foreach (var line in _pageLines)
            if (line is { isEnabled: true, hasInstance: true }) line.instance.value.SetActive(false);
        _pageLines.Clear();
    }

    private void SpawnFirstLines(List<GameEntity> lines)
    {
        // Fills the free places in the order given and numbers the rest from 0. With a limit of 3,
        // none shown yet and five lines, the first three appear and the other two wait as 0 and 1.
        var limit = C.Game.level.desc.LinesToShowCount();
        var waiting = 0;
        foreach (var line in lines)
        {
            _pageLines.Add(line);
            if (_showedLinesCount < limit) ShowLine(line);
            else line.ReplaceLineWaitingIndex(waiting++);
        }
        if (C.Game.GetGroup(GameMatcher.LineShowed).count == 0) AnalyticService.LogWarning("no_lines_shown");
    }

    private void ShowLine(GameEntity line)
    {
        if (line.hasInstance)
        {
            var obj = line.instance.value;
            if (obj.GetComponentInChildren<Image>(true) is { } image) image.alpha = 1;
            obj.SetActive(true);
        }
        _showedLinesCount++;
        line.isLineShowed = true;
    }

    private void OnLineChanged(GameEntity line)
    {
        // Only a line that is on show and has just become hidden counts as matched; a waiting line
        // or a HideView set to false is passed over.
        if (!line.hideView.isHide || !line.isLineShowed) return;
        Log.Info("Page OnLineMatched");
        // A completed level lets no more lines in, and its count is left as it stands.
        if (C.Game.level.desc.IsCompleted) return;
        // TrySpawnLine replaces HideView, the very component being watched, so the handlers are
        // detached until the refill is over.
        Listen(false);
        line.isLineShowed = false;
        _showedLinesCount--;
        var limit = C.Game.level.desc.LinesToShowCount();
        // Fills every free place, not just the one released, until the limit is reached or no line
        // may enter.
        while (_showedLinesCount < limit && TrySpawnLine())
        {
        }
        Listen(true);
    }

    /// <summary>
    /// Lets in the waiting line with the lowest index and returns whether it did; false means that
    /// none waits or that the next one is held back, and it ends the caller's loop.
    /// </summary>
    private bool TrySpawnLine()
    {
        Log.Info("TrySpawnLine");
        GameEntity? next = null;
        foreach (var e in C.Game.GetGroup(GameMatcher.LineWaitingIndex).GetEntities())
            if (next == null || e.lineWaitingIndex.value < next.lineWaitingIndex.value) next = e;
        if (next == null) return false;
        var from = next.hasSectionFromPrefab ? next.sectionFromPrefab.index : 0;
        Log.Info(string.Format("TrySpawnLine lineWaitingIndex:{0} sectionFromPrefab:{1}", next.lineWaitingIndex.value, from));
        // Only the front of the queue is tried: when it is held back, those behind it wait too,
        // until another match asks again.
        if (IsWaitingForEarlierSource(from)) return false;
        next.ReplaceHideView(false, false);
        _showedLinesCount++;
        next.isLineShowed = true;
        // Takes the line out of the queue; otherwise the next pass would pick the same one again.
        next.RemoveLineWaitingIndex();
        return true;
    }

    /// <summary>Classic levels, and challenges that ask for it, finish one source section's lines before the next.</summary>
    private static bool IsWaitingForEarlierSource(int nextSource)
    {
        var desc = C.Game.level.desc;
        if (desc is ProgressService.ChallengeLevelDesc challenge && !challenge.Settings.IsWaitForSection) return false;
        // MaxValue stands for no shown line with a source index, in which case nothing is held
        // back. With sources 0 and 1 on show, a line from source 1 waits, since 0 is earlier; once
        // only source 1 is left, it may enter.
        var earliest = int.MaxValue;
        foreach (var shown in C.Game.GetGroup(GameMatcher.LineShowed).GetEntities())
            if (shown.hasSectionFromPrefab) earliest = Math.Min(earliest, shown.sectionFromPrefab.index);
        return earliest != int.MaxValue && earliest < nextSource;
    }

    private void Listen(bool on)
    {
        // Does nothing before Awake has fetched the group, or when the state is already the one
        // asked for.
        if (_matchedLinesGroup == null || on == _listening) return;
        _listening = on;
        if (on)
        {
            _matchedLinesGroup.OnEntityAdded += OnAdded;
            _matchedLinesGroup.OnEntityUpdated += OnUpdated;
        }
        else
        {
            _matchedLinesGroup.OnEntityAdded -= OnAdded;
            _matchedLinesGroup.OnEntityUpdated -= OnUpdated;
        }
    }

    private void OnAdded(IGroup<GameEntity> group, GameEntity entity, int index, IComponent component) => OnLineChanged(entity);

    private void OnUpdated(IGroup<GameEntity> group, GameEntity entity, int index, IComponent previous, IComponent current) => OnLineChanged(entity);
}
