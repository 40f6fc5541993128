/// <summary>
/// The options screen: the player's toggles and the player-id line; in developer mode also one
/// debug row per settings entity with a debug label, in a list that then scrolls vertically.
/// </summary>
public sealed class OptionsScreenView() : AnimatedScreenView(OpenClip, HideClip)
{
    public const string OpenClip = "Open", HideClip = "Hide";
    public const string DebugRowTemplate = "DebugMenuItem";

    // Set on the template.
    public ScrollRect? _scrollRect;
    public LayoutGroup? _verticalLayoutGroup;
    /// <summary>Shown above the debug rows in developer mode.</summary>
    public GameObject? _debugHeader;
    /// <summary>The card, taller in developer mode to hold the rows.</summary>
    public RectTransform? _panel;
    public float _devPanelHeight;

    private readonly List<DebugMenuView> _rows = new();

    public IReadOnlyList<DebugMenuView> Rows => _rows;

    public override void Init(GameEntity entity)
    {
        var devMode = C.Config.firebaseConfig.isDevMode;
        _debugHeader?.SetActive(devMode);
        if (devMode && _verticalLayoutGroup != null)
        {
            var rows = C.Game.GetGroup(GameMatcher.DebugMenu).GetEntities().OrderBy(e => e.CreationIndex);
            foreach (var row in rows) LoadDebugViews(row, _verticalLayoutGroup);
            if (_panel != null && _devPanelHeight > 0) _panel.SetSize(new Vector2(_panel.Size.X, _devPanelHeight));
        }
        if (_scrollRect != null)
        {
            _scrollRect.Vertical = devMode;
            _scrollRect.Horizontal = false;
        }
    }

    public void LoadDebugViews(GameEntity row, LayoutGroup layout)
    {
        var template = EngineLoop.Current?.Resources.Load<GameObject>(DebugRowTemplate);
        if (template == null) return;
        var view = GameObject.Instantiate(template, layout.Transform).GetComponent<DebugMenuView>();
        if (view == null) return;
        view.Init(row);
        _rows.Add(view);
    }
}
