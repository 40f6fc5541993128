using System.Globalization;

/// <summary>
/// The loading screen between the gallery and a level: an opening and a closing clip, and while a
/// level bundle downloads, a bar with the percentage.
/// </summary>
public sealed class LoadingFastView : ScreenView
{
    public const string OpenClip = "OpenPanel", HideClip = "HidePanel";

    private ClipPlayer? _animation;
    private ProgressSlider? _progressSlider;
    private Label? _progressText;
    private IDisposable? _progressDisposable;
    private readonly string _progressPrefix = "Loading ";

    public ProgressSlider? Slider => _progressSlider;
    public Label? ProgressText => _progressText;

    public override void Init(GameEntity entity)
    {
        FindParts();
        _progressSlider?.GameObject.SetActive(false);
        if (_progressText != null) _progressText.Text = _progressPrefix + "0%";
    }

    public override void OnShowScreen(GameEntity entity)
    {
        base.OnShowScreen(entity);
        Log.Debug("LoadingFastView OnShowScreen");
        _animation?.Play(OpenClip);
    }

    public override void OnHideScreen(GameEntity entity)
    {
        // A new loading screen may open while the old one fades; each answers only its own hide.
        if (!ReferenceEquals(entity, Entity)) return;
        // What lies under a fading loading screen takes taps again.
        if (GetComponent<ModalBlocker>() is { } blocker) GameObject.Destroy(blocker);
        // Its paper still covers the window while it fades; it must not swallow the player's first tap.
        if (GetComponent<CanvasGroup>() is { } group) group.BlocksRaycasts = false;
        _animation?.Play(HideClip);
    }

    /// <summary>Follows a download's progress; a second call replaces the first binding.</summary>
    public void SetLoading(ProgressNotifier progress)
    {
        _progressDisposable?.Dispose();
        FindParts();
        _progressSlider?.GameObject.SetActive(true);
        _progressDisposable = new Binding(progress, Show);
    }

    protected override void OnDestroy()
    {
        _progressDisposable?.Dispose();
        _progressDisposable = null;
    }

    private void Show(float p)
    {
        if (IsDestroyed) return;
        if (_progressSlider != null) _progressSlider.Value = p;
        if (_progressText != null) _progressText.Text = string.Format(CultureInfo.CurrentCulture, "{0}{1:P}", _progressPrefix, p);
    }

    private void FindParts()
    {
        _animation ??= GetComponent<ClipPlayer>();
        _progressSlider ??= GameObject.Find(LoadingFastTemplate.SliderPath)?.GetComponent<ProgressSlider>();
        _progressText ??= GameObject.Find(LoadingFastTemplate.TextPath)?.GetComponent<Label>();
    }

    private sealed class Binding : IDisposable
    {
        private ProgressNotifier? _source;
        private readonly Action<float> _changed;

        public Binding(ProgressNotifier source, Action<float> changed)
        {
            _source = source;
            _changed = changed;
            source.Changed += changed;
        }

        public void Dispose()
        {
            if (_source != null) _source.Changed -= _changed;
            _source = null;
        }
    }
}
