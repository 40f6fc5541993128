/// <summary>
/// The hint button's badge: the balance, or an ad mark when the balance is empty. After a quiet
/// time (no placed piece, no tap) it hops now and then to remind of the hints.
/// </summary>
public class HintIconStateView : Behaviour
{
    public const string JumpClip = "Jump";
    public const float JumpGap = 0.01f;

    // Set on the template.
    public GameObject? _countObject;
    public Label? _textMeshProUGUI;
    public GameObject? _adObject;
    public ClipPlayer? _animation;
    /// <summary>
    /// When false, an empty balance shows neither the count nor the ad mark.
    /// </summary>
    public bool _withShowingAd = true;
    /// <summary>
    /// When false, Play only brings the icon back to rest and schedules no hops.
    /// </summary>
    public bool _playJumping = true;

    private IGroup<GameEntity>? _matchedPieces;

    protected override void OnCloned(CloneMap map) => _matchedPieces = null;

    protected override void Start()
    {
        _matchedPieces = C.Game.GetGroup(GameMatcher.AllOf(GameMatcher.Matched, GameMatcher.Piece));
        // Each piece that becomes matched restarts the idle timer, so hops come only after a pause
        // in play.
        _matchedPieces.OnEntityAdded += OnMatched;
        Play();
    }

    protected override void OnDestroy()
    {
        Tween.Kill(this);
        // The group belongs to the game context and would go on calling a destroyed view if the
        // handler stayed.
        if (_matchedPieces != null) _matchedPieces.OnEntityAdded -= OnMatched;
        _matchedPieces = null;
    }

    private void OnMatched(IGroup<GameEntity> group, GameEntity entity, int index, IComponent component) => Play();

    /// <summary>Back to rest, then the idle timer starts again.</summary>
    public void Play()
    {
        if (IsDestroyed || GameObject == null) return;
        Tween.Kill(this);
        // Stopping alone could leave the icon in the middle of a hop, so the clip's first frame is
        // applied as well.
        if (_animation is { IsDestroyed: false } clips && clips.Has(JumpClip))
        {
            clips.Stop();
            clips.SampleFirstFrame(JumpClip);
        }
        if (!_playJumping) return;
        var hint = C.Config.hintConfig;
        // The outer sequence waits once, then starts an endless inner one. The inner one needs its
        // own id, since it is not part of the outer and Tween.Kill(this) would miss it. With 20 s
        // after a match and 5 s after a jump, hops come at 20.01, 25.02 and 30.03.
        Tween.Sequence()
            .AppendInterval(Math.Max(0, hint.jumpTimerAfterMatchSec))
            .AppendCallback(() =>
                Tween.Sequence()
                    .AppendInterval(JumpGap)
                    .AppendCallback(Jump)
                    .AppendInterval(Math.Max(0, hint.jumpTimerAfterJumpSec))
                    .SetLoops(-1)
                    .SetId(this))
            .SetId(this);
    }

    private void Jump()
    {
        if (_animation is { IsDestroyed: false } clips && !IsDestroyed) clips.Play(JumpClip);
    }

    public void ClickOnHint() => Play();

    /// <summary>
    /// Nothing here watches the balance, so callers must call this after changing it. A free level
    /// is checked first and hides both marks whatever the balance.
    /// </summary>
    public void UpdateState()
    {
        if (IsDestroyed) return;
        var progress = C.Services.ProgressService;
        if (progress.IsFreeAdLevel())
        {
            _countObject?.SetActive(false);
            _adObject?.SetActive(false);
            return;
        }
        var count = progress.HintsCount;
        if (count > 0)
        {
            _countObject?.SetActive(true);
            if (_textMeshProUGUI != null) _textMeshProUGUI.Text = count.ToString();
            _adObject?.SetActive(false);
            return;
        }
        _countObject?.SetActive(false);
        _adObject?.SetActive(_withShowingAd);
    }
}
