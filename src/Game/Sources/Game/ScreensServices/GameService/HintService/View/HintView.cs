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

    protected override Component Clone()
    {
        var copy = (HintView)base.Clone();
        copy._entity = null;
        return copy;
    }

    protected override void Start()
    {
        if (_entity != null) return;
        var game = C.Game;
        if (game.hasHint)
        {
            Log.Error("[HintView] an earlier Hint still exists; this screen's hint views stay unregistered");
            return;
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
