/// <summary>
/// Runs a picture layer's flip book, switching its images on one at a time with a tween timer
/// between steps. Play shows the current frame and starts the opening wait; from then on
/// WaitNextFrame and Step call each other through the timer until TryShowFrame returns false.
/// TryShowFrame shows the current index before moving it, so afterwards _indexOfFrame names the
/// next frame to show. The loop type decides what happens when that index leaves the array.
/// </summary>
public enum EFrameLoopType
{
    None = 0,
    Restart = 1,
    YoYo = 2,
}

/// <summary>
/// A flip book over the layer's images: exactly one frame image is enabled at a time, stepped by
/// two timers (the start wait, then one wait per frame).
/// </summary>
public sealed partial class FrameAnimationView : IAnimationView, ICopiedWithComponent
{
    private int _indexOfFrame;
    private Sequence? _mainSequence;
    private Sequence? _loopSequence;
    private bool _toForward = true;
    /// <summary>
    /// Set when a pass ends, so that the next wait, and only that one, adds _delayAfter.
    /// </summary>
    private bool _ifLoopEnded;
    private EFrameLoopType _loopType;
    private float _delayBefore;
    private float _delayAfter;
    private float _frameSpeed = 0.1f;
    private Image[] _frames = [];
    private Action? _waitNextFrame;
    private Action? _step;

    public bool IsPlaying { get; private set; }
    public int Frame { get; set; }
    public int Max => _frames.Length - 1;
    internal int IndexOfFrame => _indexOfFrame;

    public void InitForPlay(LayerFX fx) { }

    public void Play()
    {
        if (_frames.Length < 2) return;
        Log.Info("FrameAnimationView Play");
        TryShowFrame();
        // Ends timers left from an earlier run; a second chain would otherwise step the same
        // index.
        Stop();
        IsPlaying = true;
        _waitNextFrame ??= WaitNextFrame;
        _mainSequence = Tween.Sequence().AppendInterval(_delayBefore).AppendCallback(_waitNextFrame).SetTarget(_frames[0]);
    }

    public void Stop()
    {
        _mainSequence?.Kill();
        _loopSequence?.Kill();
    }

    /// <summary>Authoring preview: the flip book stands on <see cref="Frame"/> and would step on from there.</summary>
    public void UpdateForEditor()
    {
        if (_frames.Length == 0) return;
        _indexOfFrame = Math.Clamp(Frame, 0, Max);
        UpdateFrame();
    }

    internal void WaitNextFrame()
    {
        var interval = _frameSpeed;
        if (_ifLoopEnded)
        {
            // With _frameSpeed 0.1 and _delayAfter 1, the closing frame stays for 1.1 s.
            interval += _delayAfter;
            _ifLoopEnded = false;
        }
        _step ??= Step;
        _loopSequence = Tween.Sequence().AppendInterval(interval).AppendCallback(_step).SetTarget(_frames[0]);
    }

    private void Step()
    {
        if (TryShowFrame()) WaitNextFrame();
    }

    public bool TryShowFrame()
    {
        UpdateFrame();
        var n = _frames.Length;
        _indexOfFrame += _toForward ? 1 : -1;
        switch (_loopType)
        {
            case EFrameLoopType.Restart when _indexOfFrame >= n:
                _indexOfFrame = 0;
                _ifLoopEnded = true;
                break;
            case EFrameLoopType.None when _indexOfFrame >= n:
                // The last frame stays on, and the index rests at n, which ShowFrame ignores.
                Stop();
                return false;
            // Three frames run 0, 1, 2, 1, 0, 1: an end frame is not repeated at the turn, and
            // _delayAfter is added only on frame 0.
            case EFrameLoopType.YoYo when _toForward && _indexOfFrame >= n:
                _toForward = false;
                _indexOfFrame = n - 2;
                break;
            case EFrameLoopType.YoYo when !_toForward && _indexOfFrame < 0:
                _toForward = true;
                _ifLoopEnded = true;
                _indexOfFrame = 1;
                break;
        }
        return true;
    }

    public void UpdateFrame() => ShowFrame(_indexOfFrame);

    private void ShowFrame(int index)
    {
        // The unsigned cast turns -1 into a huge value, so one test covers both ends and the empty
        // array.
        if ((uint)index >= (uint)_frames.Length) return;
        for (var i = 0; i < _frames.Length; i++)
        {
            var frame = _frames[i];
            if (frame == null || frame.IsDestroyed) continue;
            frame.Enabled = i == index;
        }
    }

    /// <summary>
    /// Delegates kept from the original would step that view, and its sequences would let Stop on
    /// the copy kill the original's timers.
    /// </summary>
    void ICopiedWithComponent.OnCopied()
    {
        IsPlaying = false;
        _mainSequence = _loopSequence = null;
        _waitNextFrame = _step = null;
    }
}
