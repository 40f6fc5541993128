/// <summary>
/// Decides whether the carried deck piece has reached its own place on the picture: a match shows
/// the board piece, hides the deck copy and its outline and saves the level. The shown place of an
/// identical twin counts as its own; a drop anywhere else sends the piece back into the deck.
/// </summary>
public sealed class MatchSystem : IExecuteSystem
{
    /// <summary>World units: a drop nearer than this to the piece's place matches.</summary>
    public const float MatchDistance = 0.3f;
    public const string MatchSound = "match";
    public const float MatchSoundVolume = 0.2f;
    public const string TapticSettingUid = "taptic_setting";

    private readonly GameContext _context;
    private readonly Services? _services;
    private GameEntity? _pieceEnt;

    public MatchSystem(Contexts contexts, Services? services)
    {
        _context = contexts.game;
        _services = services;
    }

    public void Execute()
    {
        if (!_context.hasDragPiece) return;
        var drag = _context.dragPiece;
        var d = drag.value;
        // A piece of an unloaded level stays dead: nothing here may touch it again.
        if (d is not { isEnabled: true } || !_context.hasLevel)
        {
            _pieceEnt = null;
            return;
        }
        if (_pieceEnt is { isEnabled: false }) _pieceEnt = null;

        if (!d.hasMatched && d.hasPosition)
        {
            if (drag.isMoving)
            {
                if (!TestWhileCarried(d)) return;
            }
            else
            {
                if (_pieceEnt != null)
                {
                    Log.Debug($"Try match: _latsPosition: {d.position.value} _pieceEnt.position.value: {PlaceOf(_pieceEnt)}");
                    if (!IsAutoSticking())
                    {
                        if (IsNear(d, _pieceEnt)) TryMatch(d);
                        else TryTwinMatch(d);
                    }
                }
                _pieceEnt = null;
            }
        }

        FlyBack(d);
    }

    /// <summary>False when the frame's work ends here (no board piece in the current section).</summary>
    private bool TestWhileCarried(GameEntity d)
    {
        _pieceEnt ??= FindBoardPiece(d);
        var b = _pieceEnt;
        if (b == null || !b.hasSection || !_context.levelEntity!.hasLevelSectionIndex ||
            b.section.index != _context.levelEntity.levelSectionIndex.value)
        {
            _pieceEnt = null;
            return false;
        }
        if (IsAutoSticking())
        {
            if (IsNear(d, b)) TryMatch(d);
            else TryTwinMatch(d);
        }
        return true;
    }

    private void FlyBack(GameEntity d)
    {
        if (_context.dragPiece.isMoving || d.hasMatched || !d.isOutOfScrollItem) return;
        Log.Debug("StopDrag");
        d.isOutOfScrollItem = false;
        d.isFlyToScroll = true;
        if (d.hasScrollItem)
        {
            var item = d.scrollItem;
            d.ReplaceScrollItem(item.name, item.index, item.prefferedSize, Vector2.Zero);
        }
    }

    /// <summary>Matches the carried piece with no distance or section test.</summary>
    public void DoMatchForTest(GameEntity d)
    {
        _pieceEnt ??= FindBoardPiece(d);
        if (_pieceEnt != null) TryMatch(d);
    }

    private GameEntity? FindBoardPiece(GameEntity d)
    {
        if (!d.hasDeckPiece) return null;
        foreach (var e in _context.GetEntitiesWithPiece(d.deckPiece.index))
            if (e.isEnabled && e.hasPiece) return e;
        return null;
    }

    /// <summary>
    /// A piece laid on the shown place of an unmatched twin (same size, same pixels) fills that place:
    /// the player cannot tell the two apart, so the drop is aligned, not a miss.
    /// </summary>
    private void TryTwinMatch(GameEntity d)
    {
        if (FindTwinPlace(d) is not { } twin) return;
        if (!TakeTwinIdentity(d, twin)) return;
        _pieceEnt = twin;
        TryMatch(d);
        if (!d.hasMatched) _pieceEnt = null;
    }

    private GameEntity? FindTwinPlace(GameEntity d)
    {
        if (!d.hasDeckPiece || !_context.levelEntity!.hasLevelSectionIndex) return null;
        var sprite = SpriteOf(d);
        if (sprite == null) return null;
        var section = _context.levelEntity.levelSectionIndex.value;
        var isV2 = _context.level.desc.IsV2Level();
        var own = FindBoardPiece(d);
        foreach (var b in _context.GetGroup(GameMatcher.AllOf(GameMatcher.Piece, GameMatcher.Section)).GetEntities())
        {
            if (!b.isEnabled || b.hasMatched || b.piece.index == d.deckPiece.index || b.section.index != section) continue;
            if (!IsNear(d, b) || !IsTwin(sprite, SpriteOf(b))) continue;
            if (own is { hasSizeDelta: true } && b.hasSizeDelta && own.sizeDelta.value != b.sizeDelta.value) continue;
            if (isV2 && !(b.hasLayerId && HasShownLine(b.layerId.value))) continue;
            return b;
        }
        return null;
    }

    private bool HasShownLine(int layerId)
    {
        foreach (var e in _context.GetEntitiesWithLayerId(layerId))
            if (e.hasLine && e.isLineShowed) return true;
        return false;
    }

    private static Sprite? SpriteOf(GameEntity e)
    {
        if (e.hasImage && e.image.sprite is { } image) return image;
        return e.hasView && e.view.value.GameObject is { IsDestroyed: false } obj ? obj.GetComponent<Image>()?.Sprite : null;
    }

    /// <summary>The bundle builder shares one texture among byte-identical images, so this is an exact pixel test.</summary>
    public static bool IsTwin(Sprite? a, Sprite? b) =>
        a != null && b != null && (ReferenceEquals(a, b) || (ReferenceEquals(a.Texture, b.Texture) && a.Rect == b.Rect));

    /// <summary>
    /// The carried piece becomes the twin (index, name, layer, section) and the twin's copy, in the deck
    /// or still waiting, becomes the carried piece, so saved names, lines and the deck stay in step.
    /// </summary>
    private bool TakeTwinIdentity(GameEntity d, GameEntity twin)
    {
        var mine = d.deckPiece;
        var twinIndex = twin.piece.index;
        foreach (var other in _context.GetEntitiesWithDeckPiece(twinIndex))
        {
            if (other == d || !other.isEnabled || other.hasMatched) continue;
            var theirs = other.deckPiece;
            var theirLayer = other.hasLayerId ? other.layerId.value : -1;
            var theirDifficulty = other.hasDifficulty ? other.difficulty.value : 0;
            var myLayer = d.hasLayerId ? d.layerId.value : -1;
            var myDifficulty = d.hasDifficulty ? d.difficulty.value : 0;
            SetIdentity(d, theirs.sectionIndex, theirs.name, theirs.index, theirs.averageColor, theirs.lineDifficulty, theirLayer, theirDifficulty);
            SetIdentity(other, mine.sectionIndex, mine.name, mine.index, mine.averageColor, mine.lineDifficulty, myLayer, myDifficulty);
            return true;
        }
        if (LevelController.DeckStrategy is DeckStrategyBase deck && deck.SwapWaiting(twinIndex, mine.index) is { } waiting)
        {
            SetIdentity(d, waiting.sectionIndex, LevelController.DeckPieceName(waiting), waiting.DefaultIndex, mine.averageColor,
                waiting.LineFinalDifficulty, waiting.layerId, waiting.difficulty);
            return true;
        }
        return false;
    }

    private static void SetIdentity(GameEntity e, int section, string name, int index, float averageColor, int lineDifficulty, int layerId, int difficulty)
    {
        e.ReplaceDeckPiece(section, name, index, averageColor, lineDifficulty);
        if (e.hasSection) e.ReplaceSection(section);
        if (e.hasLayerId || layerId >= 0) e.ReplaceLayerId(layerId);
        if (e.hasDifficulty) e.ReplaceDifficulty(difficulty);
    }

    private bool IsAutoSticking()
    {
        var desc = _context.level.desc;
        return desc.IsAutoSticking && !ABTestService.IsFeatureAvailable(ABTestService.Feature.wrong_match_cross_v1);
    }

    /// <summary>
    /// Where the board piece (and its outline) is drawn now. The board moves under its pieces when the
    /// banner comes or goes or the window is resized, so the position taken when the level was built goes stale.
    /// </summary>
    public static Vector3 PlaceOf(GameEntity board)
    {
        if (board.hasView && board.view.value.GameObject is { IsDestroyed: false } obj) return obj.Transform.Position;
        return board.hasPosition ? board.position.value : default;
    }

    private static bool IsNear(GameEntity d, GameEntity b)
    {
        if (!b.hasPosition && !b.hasView) return false;
        var a = d.position.value;
        var p = PlaceOf(b);
        return new Vector2(a.X - p.X, a.Y - p.Y).Length() < MatchDistance;
    }

    private void TryMatch(GameEntity d)
    {
        var b = _pieceEnt!;
        var desc = _context.level.desc;
        if (!HideLines(d, desc.IsV2Level())) return;

        var place = b.hasPosition || b.hasView ? PlaceOf(b) : d.position.value;
        d.ReplaceMatched(new Vector2(place.X, place.Y), false);
        d.ReplacePosition(place);
        b.ReplaceMatched(new Vector2(place.X, place.Y), false);
        b.ReplaceHideView(false, true);
        d.ReplaceHideView(true, true);
        d.isScrollItemBusy = false;

        if (d.hasDeckPiece) desc.SetMatchedPiece(d.deckPiece.name);
        if (_services?.ProgressService is { } progress)
            desc.duration = (int)(AnalyticService.GetSessionTime() - progress.StartLevelTime);
        desc.SaveLevel();

        if (b.hasAnchorPosition)
        {
            var anchor = b.anchorPosition.value;
            ParticleRunner.PlayOnCanvas(new Vector2(anchor.X, anchor.Y), true);
        }
        if (_context.GetEntityWithUID(TapticSettingUid) is { hasToggle: true } taptic && taptic.toggle.value)
            PicturePuzzle.Sdks.Haptics.LightImpact();
        SoundManager.PlaySound(MatchSound, MatchSoundVolume);
        LevelController.I?.OnPieceMatched(b);
        _pieceEnt = null;
    }

    /// <summary>Hides the outline of the piece's layer; on V2 levels no outline on show means no match.</summary>
    private bool HideLines(GameEntity d, bool isV2)
    {
        if (!d.hasLayerId) return !isV2;
        var hidden = false;
        foreach (var e in _context.GetEntitiesWithLayerId(d.layerId.value))
        {
            if (!e.hasLine || (isV2 && !e.isLineShowed)) continue;
            e.ReplaceHideView(true, false);
            hidden = true;
        }
        return hidden || !isV2;
    }
}
