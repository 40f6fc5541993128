/// <summary>The highlight that slides under the selected tab and takes its label and colours.</summary>
public class TabSelectionView : Behaviour
{
    // Set on the template.
    public Image? _image;
    public Image? _imageShadow;
    public Label? _tabText;
    public Color[] _colors = [];
    public Color[] _colorShadows = [];
    public TabButtonView[] _tabButtons = [];
    public float _switchDuration = 0.3f;

    protected RectTransform? _rectTransform;

    protected override void Awake() => _rectTransform = Transform;

    public void Init(TabButtonView[] tabButtons) => _tabButtons = tabButtons;

    /// <summary>
    /// Slides the highlight to the tab, swaps the label halfway and recolours. The force flag
    /// reaches only ChangeColor; the slide takes _switchDuration either way.
    /// </summary>
    public void Select(int tabIndex, bool force)
    {
        // Stops the slide and colour tweens of the previous selection, which would otherwise
        // compete with the new ones for the same position and colours.
        Tween.Kill(GameObject);
        Log.Debug($"tabIndex {tabIndex}");
        if (tabIndex >= _tabButtons.Length || tabIndex < 0)
        {
            Log.Warning($"Index of the tab: {tabIndex} is out of the range");
            return;
        }
        var tab = _tabButtons[tabIndex];
        // Falls back to Transform in case a selection arrives before Awake has filled the field.
        var own = _rectTransform ??= Transform;
        Log.Debug($"_rectTransform.localPosition: {own.LocalPosition} -> tab.RectTransform.localPosition: {tab.RectTransform.LocalPosition}");
        Log.Debug($"rectTransform {own}");
        // Not under the view's id: a later kill must not stop the label swap halfway.
        Tween.Sequence().AppendInterval(_switchDuration * 0.5f).AppendCallback(() =>
        {
            // Runs after half the switch, 0.15 s at the default duration. As the kill by
            // GameObject does not reach this sequence, the label may be gone by then and has to be
            // checked.
            if (_tabText != null && !_tabText.IsDestroyed) _tabText.Text = tab.Text;
        });
        own.LocalMoveTo(tab.RectTransform.LocalPosition, _switchDuration).SetEase(Ease.InOutQuad).SetId(GameObject);
        ChangeColor(tabIndex, force);
    }

    /// <summary>
    /// The two colour arrays are checked separately and may be shorter than the tab list. With
    /// three colours and one shadow, tab 2 recolours the image and leaves the shadow as it is.
    /// </summary>
    public void ChangeColor(int tabIndex, bool force)
    {
        var hasColor = tabIndex >= 0 && tabIndex < _colors.Length;
        var hasShadow = tabIndex >= 0 && tabIndex < _colorShadows.Length;
        // Sets the colours at once, with no tween. Select has already killed any colour tween that
        // could overwrite them.
        if (force)
        {
            if (hasColor && _image != null) _image.Color = _colors[tabIndex];
            if (hasShadow && _imageShadow != null) _imageShadow.Color = _colorShadows[tabIndex];
            return;
        }
        if (hasColor && _image != null) _image.ColorTo(_colors[tabIndex], _switchDuration).SetId(GameObject);
        if (hasShadow && _imageShadow != null) _imageShadow.ColorTo(_colorShadows[tabIndex], _switchDuration).SetId(GameObject);
    }
}
