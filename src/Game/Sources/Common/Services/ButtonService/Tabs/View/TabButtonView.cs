/// <summary>One tab of a <see cref="TabView"/>: a button that selects its index, or shows why it is locked.</summary>
public class TabButtonView : ButtonView
{
    public const float UnlockEffectDelay = 0.3f;

    // Set on the template.
    public Label? _tabText;
    public GameObject? _lockObject;
    public LockedMessageView? _lockedMessage;

    public bool _isUnlocked;
    public RectTransform? _rectTransform;
    public Color _startTextColor;
    public Color _selectTextColor;
    public GameEntity? _viewEntity;
    public int _index;
    /// <summary>
    /// Guards the click handler: InitTab can run again on the same tab, and a second subscription
    /// would make one release run OnButtonClicked twice. OnDestroy reads it to know whether there
    /// is a handler to remove.
    /// </summary>
    private bool _subscribed;

    /// <summary>
    /// A copy starts unbound. With _subscribed false, its own InitTab attaches its own handler
    /// instead of taking the source tab's subscription for granted.
    /// </summary>
    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        _viewEntity = null;
        _rectTransform = null;
        _subscribed = false;
    }

    public RectTransform RectTransform => _rectTransform ??= Transform;
    public string Text => _tabText?.Text ?? "";

    public void InitTab(GameEntity viewEntity, int index, Color selectTextColor, bool unlocked, bool toUnlock, int moveSelectorTo)
    {
        _rectTransform = Transform;
        _viewEntity = viewEntity;
        _index = index;
        _startTextColor = _tabText?.Color ?? Color.White;
        _selectTextColor = selectTextColor;
        _isUnlocked = unlocked;
        // Must follow the assignments of both colours, because SetColor picks from
        // _selectTextColor and _startTextColor.
        SetColor(unlocked);
        // toUnlock counts only together with unlocked. The lock then disappears at once, while the
        // particles wait for UnlockEffectDelay.
        if (unlocked && toUnlock)
        {
            _lockObject?.SetActive(false);
            ShowUnlockEffect(moveSelectorTo);
        }
        else
        {
            _lockObject?.SetActive(!unlocked);
        }
        if (!_subscribed)
        {
            OnButtonUp += OnButtonClicked;
            _subscribed = true;
        }
    }

    public void SetColor(bool active)
    {
        if (_tabText != null) _tabText.Color = active ? _selectTextColor : _startTextColor;
    }

    /// <summary>
    /// Plays the particles after 0.3 s and, when moveSelectorTo is 0 or more, asks for the
    /// selection to move after 0.6 s in total. A negative value, such as TabView's default of -1,
    /// ends the sequence after the particles.
    /// </summary>
    public void ShowUnlockEffect(int moveSelectorTo)
    {
        // The effect runs under the GameObject, while the press scaling in ButtonView runs under
        // the view itself, so neither kill stops the other.
        Tween.Kill(GameObject);
        var sequence = Tween.Sequence().SetId(GameObject)
            .AppendInterval(UnlockEffectDelay)
            .AppendCallback(() =>
            {
                var p = Transform.Position;
                ParticleRunner.PlayInWorld(new Vector2(p.X, p.Y));
                SetColor(true);
            });
        if (moveSelectorTo < 0) return;
        sequence.AppendInterval(UnlockEffectDelay).AppendCallback(() =>
        {
            // Tested when the callback runs, since the bar's entity may have been disabled during
            // the delay.
            if (_viewEntity is { isEnabled: true, hasTabIndex: true } bar && bar.tabIndex.value != _index)
                bar.ReplaceTabIndex(moveSelectorTo, false);
        });
    }

    /// <summary>
    /// Reached only when the inherited IsLocked let the release through. _isUnlocked is a separate
    /// state: a locked tab still takes the tap, and answers it with the message.
    /// </summary>
    public void OnButtonClicked()
    {
        if (_isUnlocked)
        {
            // Tapping the tab that is already selected replaces nothing, so no selection change is
            // issued.
            if (_viewEntity is { isEnabled: true, hasTabIndex: true } bar && bar.tabIndex.value != _index)
                bar.ReplaceTabIndex(_index, false);
            return;
        }
        _lockedMessage?.Show();
    }

    public virtual void OnSelected() { }
    public virtual void OnDeselected() { }

    protected override void OnDestroy()
    {
        if (_subscribed) OnButtonUp -= OnButtonClicked;
        Tween.Kill(GameObject);
        base.OnDestroy();
    }
}
