/// <summary>
/// The base of every screen's root view: set-up in <see cref="Init"/>, the opening in
/// <see cref="OnShowScreen"/>, the closing in <see cref="OnHideScreen"/>.
/// </summary>
public class ScreenView : CanvasView, IShowScreenListener, IAnyHideScreenListener
{
    public const string PressAgainToQuit = "Press again to quit";

    // Set on the template.
    public EScreenState _screenState;
    public bool _isMainScreen;
    public float clicked;
    public float clicktime;
    public float clickdelay = 0.5f;
    private int _backPressFrame = -1;
    private float _backPressTime;

    public EScreenState ScreenState => _screenState;

    protected override void OnLinked()
    {
        base.OnLinked();
        Entity!.AddShowScreenListener(this);
        Entity.AddAnyHideScreenListener(this);
        Init(Entity);
    }

    public void OnAnyHideScreen(GameEntity entity)
    {
        if (Entity is not { isEnabled: true, hasScreen: true } own || !entity.hasScreen) return;
        if (entity.screen.screen == own.screen.screen) OnHideScreen(entity);
    }

    public virtual void Init(GameEntity entity)
    {
    }

    public virtual void OnShowScreen(GameEntity entity)
    {
    }

    public virtual void OnHideScreen(GameEntity entity)
    {
    }

    protected override void Update()
    {
        var loop = GameObject.Scene?.Loop;
        if (loop == null || !_isMainScreen) return;
        var input = loop.Input;
        var frame = loop.Time.FrameCount;
        // A press is counted one frame late: by then every back button of its frame has had it,
        // and one that closed a dialog does not count toward leaving the game.
        if (_backPressFrame >= 0 && _backPressFrame < frame)
        {
            // Only the last frame's press: one from before a stretch off screen is stale.
            var counts = _backPressFrame == frame - 1 && !input.WasBackPressTaken(_backPressFrame);
            _backPressFrame = -1;
            if (counts) CountBackPress(loop, _backPressTime);
        }
        if (input.WentDown(Key.Escape) || input.WentDown(Key.Q))
        {
            _backPressFrame = frame;
            _backPressTime = (float)loop.Time.Time;
        }
    }

    private void CountBackPress(EngineLoop loop, float now)
    {
        if (clicked > 0 && now - clicktime < clickdelay)
        {
            clicked = 0;
            clicktime = 0;
            loop.SendToBackground();
            return;
        }
        // Every press that shows the toast arms the next one, so "press again" always keeps its word.
        clicked = 1;
        clicktime = now;
        loop.Toast.Show(PressAgainToQuit);
    }
}
