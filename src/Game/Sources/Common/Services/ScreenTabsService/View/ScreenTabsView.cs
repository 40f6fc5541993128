/// <summary>
/// Pages of one screen switched by their buttons. The page shown is remembered in the screen-tabs
/// settings entity for the run only; it is never stored.
/// </summary>
public class ScreenTabsView : CanvasView, IScreenTabIndexListener
{
    // Set on the template.
    public EScreenState _screenState;
    public string _uid = "";
    /// <summary>
    /// Buttons and pages are paired by list position, and that position is the tab index.
    /// </summary>
    public List<ScreenTabButtonView> _tabButtons = new();
    public List<ScreenTabView> _tabScreens = new();

    public GameEntity? _serializeEntity;
    public GameEntity? _screenTabsEntity;

    public string UID => _uid;

    protected override void OnCloned(CloneMap map)
    {
        _serializeEntity = null;
        _screenTabsEntity = null;
    }

    /// <summary>
    /// The settings entity must be found before Start links the view, because OnLinked reads the
    /// remembered page from it.
    /// </summary>
    protected override void Awake() =>
        _serializeEntity = SettingsBinding.Find(_uid, static e => e.hasScreenTabs, "ScreenTabsView", Name);

    protected override void Start()
    {
        if (_screenTabsEntity == null)
        {
            _screenTabsEntity = C.Game.CreateEntity();
            _screenTabsEntity.AddContainsIn(_screenState.ToString());
        }
        Link(_screenTabsEntity);
    }

    protected override void OnLinked()
    {
        base.OnLinked();
        var entity = Entity!;
        // The listener goes on before the index is set, so the first index already reaches
        // OnScreenTabIndex and shows a page.
        entity.AddScreenTabIndexListener(this);
        var remembered = _serializeEntity is { isEnabled: true, hasScreenTabs: true } s ? s.screenTabs.selectedIndex : 0;
        entity.ReplaceScreenTabIndex(remembered, true);
        // InitTab reads the index set above to choose each pose. With page 1 remembered, button 1
        // starts selected, and the following ShowTab(1) plays no clip on any button.
        for (var i = 0; i < _tabButtons.Count; i++) _tabButtons[i].InitTab(entity, i);
    }

    public void OnScreenTabIndex(GameEntity entity, int value, bool isForce)
    {
        ShowTab(value);
        if (_serializeEntity is { isEnabled: true, hasScreenTabs: true } settings) settings.ReplaceScreenTabs(value, true);
    }

    public void ShowTab(int index)
    {
        // Pages drive the loop, so a page without a button still switches. An index outside the
        // list hides every page: 5 with two pages leaves both inactive.
        for (var j = 0; j < _tabScreens.Count; j++)
        {
            var button = j < _tabButtons.Count ? _tabButtons[j] : null;
            var page = _tabScreens[j];
            if (j == index)
            {
                button?.SwithchOn();
                page.GameObject.SetActive(true);
                page.OnShow();
            }
            else
            {
                button?.SwithchOff();
                page.GameObject.SetActive(false);
                // Each page not chosen gets OnHide at every change, even if it was hidden already,
                // and its object is inactive by then. Implementations must bear repeated calls.
                page.OnHide();
            }
        }
    }

    protected override void OnUnlink()
    {
        Log.Debug("Unlink RemoveScreenTabIndexListener");
        if (Entity is { isEnabled: true, hasScreenTabIndexListener: true } e) e.RemoveScreenTabIndexListener(this);
        base.OnUnlink();
    }
}
