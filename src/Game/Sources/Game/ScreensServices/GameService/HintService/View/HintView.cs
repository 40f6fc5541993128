/// <summary>Puts the game screen's hint views into the game context as its Hint, scoped to the screen.</summary>
public sealed class HintView : Behaviour
{
    // Set on the template.
    public EScreenState _screenState = EScreenState.GameScreen;
    public HintBlickView? _hintBlickView;
    public HintRewardView? _hintRewardView;
    public HintIconStateView? _hintIconStateView;
    public HintBonusView? _hintBonusView;

    private GameEntity? _entity;

    public GameEntity? Entity => _entity;

    protected override void OnCloned(CloneMap map) => _entity = null;

    protected override void Start()
    {
        if (_entity != null) return;
        var game = C.Game;
        // A fast reload can start this screen while the last one's hints still stand: this screen's take over.
        if (game.hintEntity is { } old)
        {
            Log.Warning("[HintView] an earlier Hint still exists; this screen's hint views replace it");
            old.RemoveHint();
            if (old.isEnabled) old.isDestroyed = true;
        }
        _entity = game.SetHint(
            _hintBlickView ?? new HintBlickView(),
            _hintRewardView ?? new HintRewardView(),
            _hintIconStateView ?? new HintIconStateView(),
            _hintBonusView ?? new HintBonusView(),
            false);
        _entity.AddContainsIn(_screenState.ToString());
        _hintIconStateView?.UpdateState();
    }
}
