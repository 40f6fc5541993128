/// <summary>The button of one page of a <see cref="ScreenTabsView"/>; its clips give its on and off looks.</summary>
public class ScreenTabButtonView : ButtonView
{
    // Set on the template.
    public ClipPlayer? _animation;
    public string _switchOnClip = "";
    public string _switchOffClip = "";

    public RectTransform? _rectTransform;
    public GameEntity? _viewEntity;
    public int _index;
    public bool _isSelected;
    private bool _subscribed;

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        // A clone must not keep the source's entity or its subscribed mark; with the mark left
        // set, InitTab would skip hooking the clone's own click handler.
        _rectTransform = null;
        _viewEntity = null;
        _subscribed = false;
    }

    public RectTransform RectTransform => _rectTransform ??= Transform;

    public void InitTab(GameEntity viewEntity, int index)
    {
        _rectTransform = Transform;
        _viewEntity = viewEntity;
        _index = index;
        // InitTab runs each time the tabs view is linked, so the mark keeps a single handler and
        // one click is handled once.
        if (!_subscribed)
        {
            OnButtonUp += OnButtonClicked;
            _subscribed = true;
        }
        var selected = viewEntity.hasScreenTabIndex && viewEntity.screenTabIndex.value == index;
        // The first frame of the switch-off clip is the switched-on look, and the other way round.
        Pose(selected ? _switchOffClip : _switchOnClip);
        // The flag has to agree with the pose just taken, since SwithchOn and SwithchOff decide
        // from it whether a clip must play.
        _isSelected = selected;
    }

    private void Pose(string clip)
    {
        if (_animation == null || string.IsNullOrEmpty(clip)) return;
        _animation.Stop();
        _animation.SampleFirstFrame(clip);
    }

    public void SwithchOn()
    {
        Log.Debug($"SwithchOn {_isSelected} {Name}");
        // ShowTab calls this on the chosen button at every index change, even a repeated one; the
        // guard stops the clip from replaying. Without an animation the flag still changes.
        if (_isSelected) return;
        _animation?.Play(_switchOnClip);
        _isSelected = true;
    }

    public void SwithchOff()
    {
        Log.Debug($"SwithchOff {_isSelected} {Name}");
        if (!_isSelected) return;
        _animation?.Play(_switchOffClip);
        _isSelected = false;
    }

    public void OnButtonClicked()
    {
        Log.Debug("ScreenTabButtonView OnButtonClicked 1");
        // A click counts only while the entity is alive and another page is selected, so pressing
        // the current tab neither raises an index event nor logs analytics.
        if (_viewEntity is not { isEnabled: true, hasScreenTabIndex: true } entity || entity.screenTabIndex.value == _index) return;
        Log.Debug("ScreenTabButtonView OnButtonClicked 2");
        // The button only writes the index; pages and button looks change when ScreenTabsView
        // hears of it through its listener.
        entity.ReplaceScreenTabIndex(_index, false);
        if (_index == 1) AnalyticService.Log(Ev.click_challenge_tab, "");
        else if (_index == 0) AnalyticService.Log(Ev.click_gallery_tab, "");
    }

    protected override void OnDestroy()
    {
        if (_subscribed) OnButtonUp -= OnButtonClicked;
        Tween.Kill(GameObject);
        base.OnDestroy();
    }
}
