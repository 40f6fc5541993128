/// <summary>
/// The debug auto-match of one level: each next deck piece is scrolled into view, lifted and carried
/// onto its place, until no piece is left. It stops by itself when its level is left or a piece it
/// carries is destroyed.
/// </summary>
public sealed class AutoMatch
{
    public const float ScrollSeconds = 1, MoveSeconds = 1, SizeSeconds = 0.5f, PauseSeconds = 0.1f;

    private readonly LevelController _controller;
    private Subscription? _guard;

    private AutoMatch(LevelController controller) => _controller = controller;

    /// <summary>The loop that runs now, if any.</summary>
    public static AutoMatch? Current { get; private set; }

    /// <summary>How long the loop waits for the next section to deal its pieces before it gives up.</summary>
    public const float WaitSeconds = 0.25f;
    public const int MaxWaits = 40;

    public bool IsRunning { get; private set; }
    private GameEntity? _lastCarried;
    private int _waits;

    /// <summary>A new loop on the level in play; none without one.</summary>
    public static AutoMatch? Start()
    {
        Current?.Stop();
        if (LevelController.I is not { IsCurrent: true } controller || !C.Game.hasLevel)
        {
            Log.Warning("[Debug] auto-match: no level in play");
            return null;
        }
        var run = new AutoMatch(controller) { IsRunning = true };
        Current = run;
        // Leaving the level ends the loop at once, with its scroll and tweens.
        run._guard = EngineLoop.Current?.Timers.EveryUpdate(_ =>
        {
            if (!run.IsLevelInPlay) run.Stop();
        });
        run.Next();
        return run;
    }

    private bool IsLevelInPlay => IsRunning && _controller.IsCurrent && C.Game.hasLevel;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _guard?.Dispose();
        Tween.Kill(this);
        if (ReferenceEquals(Current, this)) Current = null;
    }

    private void Next()
    {
        if (!IsLevelInPlay) return;
        var e = LevelLogicTools.GetNextPiece();
        if (e is not { isEnabled: true, hasScrollItem: true })
        {
            // Between two sections no piece is next for a moment: wait for the next section's deck.
            if (HasPiecesLeft() && _waits++ < MaxWaits)
            {
                Tween.Sequence().SetId(this).AppendInterval(WaitSeconds).AppendCallback(Next);
                return;
            }
            Log.Debug("[Debug] auto-match finished");
            Stop();
            return;
        }
        _waits = 0;
        if (ReferenceEquals(e, _lastCarried))
        {
            // The piece came back unmatched: carrying it again would loop for ever.
            Log.Warning($"[Debug] auto-match: {e.deckPiece.name} does not match; stopped");
            Stop();
            return;
        }
        _lastCarried = e;
        ScrollCommands.ScrollToEntity(e, ScrollSeconds, () => Carry(e));
    }

    private void Carry(GameEntity e)
    {
        if (!IsLevelInPlay) return;
        if (!e.isEnabled || e.hasMatched || !e.hasDeckPiece || !e.hasDraggable)
        {
            Stop();
            return;
        }
        GameEntity? t = null;
        foreach (var candidate in C.Game.GetEntitiesWithPiece(e.deckPiece.index))
            if (candidate.isEnabled && candidate.hasPiece) { t = candidate; break; }
        if (t == null)
        {
            Stop();
            return;
        }
        e.ReplaceParent(e.draggable.tempContainer);
        if (e.hasInstance) e.ReplacePosition(e.instance.value.Transform.Position);
        C.Game.ReplaceDragPiece(e, true);
        e.isOutOfScrollItem = true;
        e.isScrollItemBusy = true;
        Match();

        var target = t.hasPosition || t.hasView ? MatchSystem.PlaceOf(t) : e.hasPosition ? e.position.value : default;
        var sequence = Tween.Sequence().SetId(this).AppendInterval(PauseSeconds).Append(e.DOMove(target, MoveSeconds));
        if (t.hasSizeDelta) sequence.Join(e.DOSizeDelta(t.sizeDelta.value, SizeSeconds));
        sequence.AppendCallback(() =>
        {
            if (!IsLevelInPlay) return;
            if (!e.isEnabled)
            {
                Stop();
                return;
            }
            var piece = C.Game.hasDragPiece ? C.Game.dragPiece.value : null;
            C.Game.ReplaceDragPiece(piece, false);
            if (C.Game.level.desc.IsAutoSticking || ABTestService.IsFeatureAvailable(ABTestService.Feature.wrong_match_cross_v1)) Match();
        }).AppendInterval(PauseSeconds).AppendCallback(Next);
    }

    private static bool HasPiecesLeft()
    {
        if (C.Game.levelEntity is not { isEnabled: true } level || level.isLevelCompleted) return false;
        foreach (var deck in C.Game.GetGroup(GameMatcher.DeckPiece).GetEntities())
            if (deck.isEnabled && !deck.hasMatched) return true;
        return false;
    }

    private static void Match()
    {
        if (C.Game.hasSystems) C.Systems.MatchedSystem.Execute();
    }
}
