/// <summary>
/// The privacy notice: hidden until <see cref="Show"/>, closed by its agree button; the callback runs
/// once the closing has played.
/// </summary>
public sealed class PrivacyDialogView : Behaviour
{
    public const string ShowClip = "Show", HideClip = "Hide";
    public const float HideSeconds = 1;

    // Set on the template.
    public ClipPlayer? _animation;
    public Label? _textWithLinksTMP;
    public ButtonView? _agreeButton;

    private Action? _hideCallback;
    private bool _hiding;

    public bool IsShowing => GameObject.ActiveSelf && !_hiding;

    protected override void Awake() => GameObject.SetActive(false);

    public void Show(Action? hideCallback)
    {
        _hideCallback = hideCallback;
        _hiding = false;
        GameObject.SetActive(true);
        if (_agreeButton != null)
        {
            _agreeButton.OnButtonUp -= Hide;
            _agreeButton.OnButtonUp += Hide;
        }
        _animation?.Play(ShowClip);
    }

    /// <summary>Closes the dialog; a second call while it closes does nothing, so the callback runs once.</summary>
    public void Hide()
    {
        if (_hiding || !GameObject.ActiveSelf) return;
        _hiding = true;
        _animation?.Play(HideClip);
        Tween.Sequence().AppendInterval(HideSeconds).AppendCallback(() =>
        {
            if (GameObject.IsDestroyed) return;
            GameObject.SetActive(false);
            var callback = _hideCallback;
            _hideCallback = null;
            callback?.Invoke();
        }).SetId(this);
    }

    protected override void OnDestroy()
    {
        Tween.Kill(this);
        if (_agreeButton != null) _agreeButton.OnButtonUp -= Hide;
    }
}
