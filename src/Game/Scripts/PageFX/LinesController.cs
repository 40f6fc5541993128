/// <summary>
/// Shows a page's lines: at most the level's limit at once, the rest queued, and the next queued
/// line shown each time a shown one is matched.
/// </summary>
public sealed class LinesController : Behaviour
{
    public RectTransform? _faceContainer;

    /// <summary>
    /// Goes up only in MarkShown and down only in HideLine, together with the line's isLineShowed
    /// flag.
    /// </summary>
    private int _showedLinesCount;
    // Shown lines in the order they were shown: the earliest still on show decides the source-section wait.
    private List<GameEntity> _showOrder = new();
    private IGroup<GameEntity>? _waitingGroup;
    private IGroup<GameEntity>? _showedGroup;

    public int ShowedLinesCount => _showedLinesCount;

    protected override void OnCloned(CloneMap map) => _showOrder = new List<GameEntity>();

    private static GameContext Game => Contexts.sharedInstance.game;
    private IGroup<GameEntity> WaitingGroup => _waitingGroup ??= Game.GetGroup(GameMatcher.LineWaitingIndex);
    private IGroup<GameEntity> ShowedGroup => _showedGroup ??= Game.GetGroup(GameMatcher.LineShowed);

    /// <summary>
    /// Without a level there is no limit, so SpawnFirstLines queues nothing.
    /// </summary>
    private static int LinesToShowCount() => Game.hasLevel ? Game.level.desc.LinesToShowCount() : int.MaxValue;

    /// <summary>
    /// Waiting indexes follow list order and start at 0: with none shown yet, a limit of 3 and five
    /// enabled lines, the first three are shown and the last two wait as 0 and 1.
    /// </summary>
    public void SpawnFirstLines(List<GameEntity> lines)
    {
        var k = 0;
        var limit = LinesToShowCount();
        foreach (var line in lines)
        {
            if (!line.isEnabled) continue;
            if (line.hasInstance && _faceContainer != null) line.instance.value.Transform.SetParent(_faceContainer, true);
            if (_showedLinesCount < limit) ShowLine(line);
            else line.ReplaceLineWaitingIndex(k++);
        }
        CheckIfNoLinesShowed();
    }

    /// <summary>
    /// A line without an instance still counts as shown and takes a place under the limit.
    /// </summary>
    public void ShowLine(GameEntity line)
    {
        if (line.hasInstance)
        {
            var obj = line.instance.value;
            if (obj.GetComponent<Image>() is { } image) image.Alpha = 1;
            obj.SetActive(true);
        }
        MarkShown(line);
    }

    public void HideLine(GameEntity line)
    {
        // Only a line counted as shown gives its place back, so the count cannot drift.
        if (!line.isLineShowed) return;
        line.isLineShowed = false;
        _showOrder.Remove(line);
        _showedLinesCount--;
    }

    public void OnLineMatched(GameEntity line)
    {
        HideLine(line);
        var limit = LinesToShowCount();
        // More than one place can be free, because a section wait may have held lines back on
        // earlier matches. The loop ends when the limit is reached or TrySpawnLine returns false.
        while (_showedLinesCount < limit && TrySpawnLine())
        {
        }
    }

    /// <summary>
    /// Only the lowest waiting index is tried, so a line held by the section wait also holds back
    /// those queued behind it.
    /// </summary>
    public bool TrySpawnLine()
    {
        Log.Debug("TrySpawnLine");
        GameEntity? next = null;
        foreach (var e in WaitingGroup)
            if (e.isEnabled && (next == null || e.lineWaitingIndex.value < next.lineWaitingIndex.value)) next = e;
        if (next == null) return false;
        var source = next.hasSectionFromPrefab ? next.sectionFromPrefab.index : 0;
        Log.Debug($"TrySpawnLine lineWaitingIndex:{next.lineWaitingIndex.value} sectionFromPrefab:{source}");
        if (IsWaitingLastLineIfChallenge() && IsWaitingLastLineInSection(_showOrder, next)) return false;
        next.ReplaceHideView(false, false);
        MarkShown(next);
        // Takes the line out of the queue; otherwise the next scan would pick it again and count
        // it twice.
        next.RemoveLineWaitingIndex();
        return true;
    }

    /// <summary>
    /// The wait applies without a level and on levels that are not challenges; a challenge decides
    /// by its own setting.
    /// </summary>
    public bool IsWaitingLastLineIfChallenge()
    {
        if (!Game.hasLevel) return true;
        return Game.level.desc is not ProgressService.ChallengeLevelDesc challenge || challenge.Settings.IsWaitForSection;
    }

    /// <summary>
    /// With the earliest shown line from section 0, a next line from section 1 waits, while one
    /// from section 0 may go. A line without a section counts as 0, and with nothing shown there is
    /// no wait, so the queue cannot stall.
    /// </summary>
    public bool IsWaitingLastLineInSection(List<GameEntity> shownLines, GameEntity nextLine)
    {
        GameEntity? earliest = null;
        foreach (var e in shownLines)
        {
            if (!e.isEnabled || !e.isLineShowed) continue;
            earliest = e;
            break;
        }
        if (earliest == null) return false;
        var earliestSource = earliest.hasSectionFromPrefab ? earliest.sectionFromPrefab.index : 0;
        var nextSource = nextLine.hasSectionFromPrefab ? nextLine.sectionFromPrefab.index : 0;
        return earliestSource < nextSource;
    }

    public void CheckIfNoLinesShowed()
    {
        if (ShowedGroup.Count == 0) AnalyticService.LogWarning("no_lines_shown");
    }

    /// <summary>
    /// Only switches the objects off: flags, show order and count stay as they were.
    /// </summary>
    public void HideLinesBeforeNewSection()
    {
        if (_faceContainer == null) return;
        var children = _faceContainer.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.SetActive(false);
    }

    private void MarkShown(GameEntity line)
    {
        _showedLinesCount++;
        line.isLineShowed = true;
        // Removing first keeps a single entry per line and puts it last in the order.
        _showOrder.Remove(line);
        _showOrder.Add(line);
    }
}
