/// <summary>
/// A bar of tabs whose selection is a stored setting. The bar's entity carries the selected index;
/// <see cref="TabSystem"/> hands each change to <see cref="OnSelectedPad"/>, which writes it to the settings entity.
/// </summary>
public class TabView : CanvasView
{
    // Set on the template.
    public EScreenState _screenState;
    public Color _selectedPadTextColor = Color.White;
    public TabSelectionView? _selectedView;
    public string _uid = "";

    public TabButtonView[] _tabs = [];
    public bool[] _unlockedTabs = [];
    public bool[] _toUnlock = [];
    public int _moveSelectorTo = -1;
    public GameEntity? _serializeEntity;

    protected override void OnCloned(CloneMap map)
    {
        _tabs = [];
        _serializeEntity = null;
    }

    protected override void Awake()
    {
        Log.Debug($"TabView Awake {Name}");
        var tabs = new List<TabButtonView>();
        GameObject.GetComponentsInChildren(tabs, includeInactive: true);
        _tabs = tabs.ToArray();
        _selectedView?.Init(_tabs);
    }

    protected override void Start()
    {
        if (Entity != null) return;
        var entity = C.Game.CreateEntity();
        entity.AddContainsIn(_screenState.ToString());
        entity.AddView(this);
    }

    public void SetUnlockedIndexes(bool[] unlockedTabs, bool[] toUnlock, int moveSelectorTo)
    {
        _unlockedTabs = unlockedTabs;
        _toUnlock = toUnlock;
        _moveSelectorTo = moveSelectorTo;
    }

    protected override void OnLinked()
    {
        base.OnLinked();
        var entity = Entity!;
        entity.TryAddWaitCondition(() => entity.hasInstance, InitTabs);
    }

    private void InitTabs()
    {
        var entity = Entity;
        if (entity is not { isEnabled: true }) return;
        _serializeEntity = SettingsBinding.Find(_uid, static e => e.hasTab, "TabView", Name);
        var stored = _serializeEntity?.tab.selectedIndex ?? 0;
        for (var i = 0; i < _tabs.Length; i++)
            _tabs[i].InitTab(entity, i, _selectedPadTextColor, At(_unlockedTabs, i), At(_toUnlock, i), _moveSelectorTo);
        Log.Debug($"TabView hasInstance {entity.hasInstance}");
        if (_tabs.Length == 0) return;
        entity.ReplaceTabIndex(ClampIndex(stored, _tabs.Length), true);
    }

    /// <summary>A stored index outside the bar (a damaged or older store) selects the nearest tab.</summary>
    public static int ClampIndex(int stored, int tabCount) => Math.Clamp(stored, 0, Math.Max(0, tabCount - 1));

    private static bool At(bool[] values, int i) => i < values.Length && values[i];

    public void OnSelectedPad(int index, bool force)
    {
        Log.Debug("TabView OnSelectedPad");
        if (index < 0 || index >= _tabs.Length) return;
        _selectedView?.Select(index, force);
        if (_serializeEntity is { isEnabled: true, hasTab: true } settings) settings.ReplaceTab(index, false);
    }
}
