using System.Globalization;

/// <summary>The gallery's streak badge: the streak count in its tier's colour, with its tier's fire.</summary>
public sealed class StreakTitleIconView : Behaviour
{
    // Set on the template.
    public Label? _countText;
    public Label? _title;
    public Image? _fireImage;

    private IDisposable? _watch;

    protected override void Awake()
    {
        GameObject.SetActive(true);
        _title?.GameObject.SetActive(false);
    }

    protected override void Start()
    {
        ChangeState();
        // Follows the shown value, which the streak screen and the debug row change.
        _watch = GameObject.Scene?.Loop.Timers.Observe(() => StreakLook.ShownDays, _ => ChangeState(), this);
    }

    public void ChangeState()
    {
        if (IsDestroyed || !C.Game.hasServices) return;
        // Before the streak screen has shown a value in this run, the badge shows the player's streak.
        var days = C.Game.hasStreak ? C.Game.streak.days : Math.Max(0, C.Services.ProgressService.DaysStreak);
        var tier = StreakLook.Group(days);
        if (_countText != null)
        {
            _countText.Text = days.ToString(CultureInfo.InvariantCulture);
            _countText.Color = StreakLook.Dark(tier);
        }
        if (_fireImage != null)
        {
            _fireImage.Sprite = StreakLook.Sprite(tier);
            _fireImage.Color = StreakLook.Main(Math.Max(1, tier));
        }
    }

    public void StreakEntityOnOnComponentReplaced() => ChangeState();

    protected override void OnDestroy() => _watch?.Dispose();
}
