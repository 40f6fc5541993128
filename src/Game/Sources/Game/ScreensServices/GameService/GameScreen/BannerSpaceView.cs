/// <summary>
/// Keeps the deck clear of the banner: while the banner strip is on screen the deck stands on top
/// of it and the picture's board ends above the deck. A banner that comes or goes while the
/// player holds the pointer (a drag, a scroll of the deck) moves the strip only once it is let go;
/// one that goes while the level is being left leaves everything in place.
/// </summary>
public sealed class BannerSpaceView : Behaviour
{
    // Set on the template.
    public RectTransform _deck = null!;
    public RectTransform _board = null!;

    private Vector2 _deckPos, _boardPos, _boardSize;
    private float _applied;

    /// <summary>Canvas units the deck stands raised by now.</summary>
    public float Raised => _applied;

    protected override void Awake()
    {
        _deckPos = _deck.AnchoredPosition;
        _boardPos = _board.AnchoredPosition;
        _boardSize = _board.SizeDelta;
    }

    protected override void Update()
    {
        var wanted = ApplovinService.I.VisibleBannerHeight;
        if (wanted == _applied) return;
        if (GameObject.Scene?.Loop.Input.IsPointerDown == true) return;
        // The screen fades out over a level being left: a moved board would show through the fade.
        if (LevelController.I is { IsLeaving: true }) return;
        _applied = wanted;
        _deck.AnchoredPosition = _deckPos + new Vector2(0, wanted);
        // Stretched to its parent's bottom: the board's centre moves half as far as its bottom edge.
        _board.AnchoredPosition = _boardPos + new Vector2(0, wanted / 2);
        _board.SizeDelta = _boardSize - new Vector2(0, wanted);
    }
}
