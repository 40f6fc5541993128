/// <summary>The marker of one section in the level progress row.</summary>
public sealed class SectionProgressView : Behaviour
{
    public enum State
    {
        Lock = 0,
        InProgress = 1,
        Completed = 2,
    }

    // Set on the template.
    public Image? _progressImage;
    public Color _lockColor = new(0.8f, 0.78f, 0.74f, 1);
    public Color _completedColor = new(0.36f, 0.72f, 0.42f, 1);
    public Vector2 _sizeSmall = new(35, 35);
    public Vector2 _sizeBig = new(70, 70);

    private RectTransform? _rectTransform;
    private Image? _image;
    private State _currentState;
    private float _fill;

    public int PiecesCount { get; set; }
    public int SectionIndex { get; set; }
    public State CurrentState => _currentState;

    /// <summary>How much of the progress image shows, from the left; the dot keeps its round shape.</summary>
    public float Fill
    {
        get => _fill;
        set
        {
            // Values outside 0 to 1 are cut to the nearest end, so 1.2 is kept as 1 and the image
            // and the getter agree.
            _fill = Math.Clamp(value, 0, 1);
            if (_progressImage != null) _progressImage.FillAmount = _fill;
        }
    }

    private RectTransform Rect => _rectTransform ??= Transform;
    private Image? OwnImage => _image ??= GetComponent<Image>();

    /// <summary>
    /// Resets the state to Lock, which lets the next CompletedAnimation play its pop instead of
    /// taking the already completed branch.
    /// </summary>
    public void Init(int index, int piecesCount)
    {
        PiecesCount = piecesCount;
        SectionIndex = index;
        _currentState = State.Lock;
        LockAnimation();
    }

    /// <summary>
    /// Turns pieces left into a fill: 3 left of 12 gives 1 - 0.25 = 0.75. A section without pieces
    /// counts as full, which avoids dividing by zero.
    /// </summary>
    public void UpdateProgress(int piecesLeft) =>
        ProgressAnimation(PiecesCount == 0 ? 1 : 1f - (float)piecesLeft / PiecesCount);

    public void LockAnimation()
    {
        // Stopped first, or a running tween would go on changing the size and fill set below.
        Tween.Kill(this);
        _progressImage?.GameObject.SetActive(false);
        // Empty, so the first progress grows from nothing instead of showing full until its fill tween starts.
        Fill = 0;
        if (OwnImage != null) OwnImage.Color = _lockColor;
        Rect.SizeDelta = _sizeSmall;
    }

    /// <summary>
    /// Grows the dot to its large size in 0.1 s while it pops, lets it settle by 0.4 s, then moves
    /// the fill to its target by 0.6 s. The fill starts from the current Fill, so a later match
    /// carries on from what is already shown.
    /// </summary>
    public void ProgressAnimation(float fill)
    {
        Tween.Kill(this);
        _progressImage?.GameObject.SetActive(true);
        Log.Info($"ProgressAnimation {fill}");
        var sequence = Tween.Sequence()
            .Append(Rect.ScaleTo(1.2f, 0.1f))
            .Append(Rect.ScaleTo(1f, 0.3f))
            .Insert(0, Rect.SizeTo(_sizeBig, 0.1f));
        if (_progressImage != null) _progressImage.Color = _completedColor;
        sequence.Insert(0.4f, Tween.To(() => Fill, v => Fill = v, fill, 0.2f));
        sequence.SetId(this);
    }

    /// <summary>
    /// LevelProgressView calls this for every finished marker on each progress change, so the pop
    /// plays only on the first call after Init; later calls just set the final look.
    /// </summary>
    public void CompletedAnimation()
    {
        Tween.Kill(this, true);
        _progressImage?.GameObject.SetActive(false);
        if (_currentState == State.Completed)
        {
            if (OwnImage != null) OwnImage.Color = _completedColor;
            // Scale and size are written directly here, so the marker ends small and at normal
            // scale wherever its earlier animation stood.
            Rect.LocalScale = Vector3.One;
            Rect.SizeDelta = _sizeSmall;
            return;
        }
        _currentState = State.Completed;
        if (OwnImage != null) OwnImage.Color = _completedColor;
        Tween.Sequence()
            .Append(Rect.ScaleTo(1.4f, 0.2f))
            .Append(Rect.ScaleTo(1f, 0.3f))
            .Insert(0, Rect.SizeTo(_sizeSmall, 0.6f))
            .SetId(this);
    }

    protected override void OnDestroy() => Tween.Kill(this);
}
