/// <summary>
/// Keeps a bottom-anchored part of a screen (the completion's buttons, a panel, a sheet) clear of the
/// banner: it stands raised by the strip's height while the banner shows, and back down when it goes.
/// Once on screen, like the deck, it moves only after the pointer is let go, and not while the level is being left.
/// </summary>
public sealed class BannerLiftView : Behaviour
{
    private Vector2? _restPos;
    private float _applied;

    protected override void Awake() => _restPos ??= Transform.AnchoredPosition;

    // What comes into view comes in clear of the banner, held pointer or not.
    protected override void OnEnable() => Apply();

    protected override void Update()
    {
        if (GameObject.Scene?.Loop.Input.IsPointerDown == true) return;
        Apply();
    }

    private void Apply()
    {
        var wanted = ApplovinService.I.VisibleBannerHeight;
        if (wanted == _applied) return;
        if (LevelController.I is { IsLeaving: true }) return;
        _restPos ??= Transform.AnchoredPosition;
        _applied = wanted;
        Transform.AnchoredPosition = _restPos.Value + new Vector2(0, wanted);
    }
}
