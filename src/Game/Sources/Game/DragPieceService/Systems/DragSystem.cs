/// <summary>
/// Turns a press on a deck piece into a drag: the piece lifts once the pointer has moved far enough
/// upwards, then follows the pointer a little above it until the release.
/// </summary>
public sealed class DragSystem : IInitializeSystem, IExecuteSystem
{
    /// <summary>World units the pointer must travel before a touched piece lifts.</summary>
    public const float LiftDistance = 0.5f;
    /// <summary>Half-width, in degrees, of the upward cone that lifts a piece.</summary>
    public const float LiftHalfAngle = 45f;
    public const float FollowSpeed = 20f;

    private readonly InputContext _input;
    private readonly GameContext _game;
    private readonly EngineLoop _loop;
    private GameEntity? _dragEntity;
    /// <summary>
    /// World-space pointer position when the piece became the candidate; TryLift measures travel
    /// from here, not from the previous frame.
    /// </summary>
    private Vector2 _clickPosition;
    /// <summary>
    /// Scroll the candidate belongs to, or null if it has no scroll item; null does not hold back a
    /// lift.
    /// </summary>
    private GameEntity? _currentScroll;

    public DragSystem(Contexts contexts, EngineLoop loop)
    {
        _input = contexts.input;
        _game = contexts.game;
        _loop = loop;
    }

    public void Initialize()
    {
        _input.ReplaceSelected(null, null);
        _game.ReplaceDragPiece(null, false);
    }

    public void Execute()
    {
        TakeCandidate();
        if (_dragEntity == null) return;
        // Tested before any component is read, so a piece disabled in mid-drag ends the drag just
        // as a release does.
        if (!_dragEntity.isEnabled || _loop.Input.PointerReleasedThisFrame)
        {
            EndDrag();
            return;
        }
        // A piece matched while still held stops following, so the place MatchSystem gave it is
        // not overwritten before the release.
        if (_dragEntity.hasMatched) return;
        if (_game.hasDragPiece && _game.dragPiece.isMoving) Follow();
        else TryLift();
    }

    private Vector2 PointerWorld()
    {
        var p = _loop.Camera.ScreenToWorld(_loop.Input.PointerPosition);
        return new Vector2(p.X, p.Y);
    }

    private void TakeCandidate()
    {
        if (!_input.hasSelected) return;
        var selected = _input.selected;
        var inputEntity = selected.entity;
        if (inputEntity is not { isEnabled: true, isSelectable: true }) return;
        if (selected.selectedEntity is not GameEntity { isEnabled: true, hasDraggable: true } candidate) return;
        // The same selection can be seen again on later frames; taking it twice would reset the
        // click position and the travel would never add up.
        if (ReferenceEquals(candidate, _dragEntity)) return;
        _clickPosition = PointerWorld();
        _dragEntity = candidate;
        _currentScroll = candidate.hasScrollItem ? _game.GetEntityWithScroll(candidate.scrollItem.name) : null;
    }

    private void TryLift()
    {
        var piece = _dragEntity!;
        // Checked anew each frame, so a press that began on a locked scroll can still lift once
        // the scroll unlocks.
        if (_currentScroll is { isEnabled: true, isLockScroll: true } || !piece.hasDraggable) return;
        var pointer = PointerWorld();
        var d = pointer - _clickPosition;
        if (d.Length() <= LiftDistance) return;
        var angle = d.Angle();
        // The cone straddles zero, so both ends of the circle pass: 30 and 330 degrees lift, while
        // 45, 180 and 315 do not.
        if (angle >= LiftHalfAngle && angle <= 360 - LiftHalfAngle) return;
        Log.Debug("can move");
        Lift(piece, pointer);
    }

    private void Lift(GameEntity piece, Vector2 pointer)
    {
        piece.ReplaceParent(piece.draggable.tempContainer);
        // MatchSystem reads this flag after the release to decide whether an unmatched piece must
        // fly back.
        piece.isOutOfScrollItem = true;
        piece.ReplacePosition(new Vector3(pointer.X, pointer.Y, 0));
        var drag = DragPiece();
        drag.value = piece;
        drag.isMoving = true;
        piece.isScrollItemBusy = true;
        HintCommands.OnStartDragged();
    }

    private void Follow()
    {
        var piece = _dragEntity!;
        if (!piece.hasPosition) return;
        var pointer = PointerWorld();
        var target = new Vector2(pointer.X, pointer.Y + C.Config.levelConfig.pieceYOffset);
        // Share of the remaining gap closed this frame: a third at 1/60 s, all of it from 0.05 s
        // up. The clamp keeps a long frame from overshooting the target.
        var t = Math.Clamp(_loop.Time.DeltaTime * FollowSpeed, 0f, 1f);
        var p = piece.position.value;
        piece.ReplacePosition(new Vector3(p.X + (target.X - p.X) * t, p.Y + (target.Y - p.Y) * t, 0));
    }

    private void EndDrag()
    {
        _dragEntity = null;
        _currentScroll = null;
        // Only the moving flag is cleared. The piece stays in the component because MatchSystem
        // needs it to judge the drop or send it back.
        DragPiece().isMoving = false;
        Log.Debug("end can move");
    }

    /// <summary>
    /// Returns the live component, created if absent, so callers change the shared state by writing
    /// its fields.
    /// </summary>
    private DragPieceComponent DragPiece()
    {
        if (!_game.hasDragPiece) _game.SetDragPiece(null, false);
        return _game.dragPiece;
    }
}
