using System.Globalization;

/// <summary>One reward tier of the streak screen: its fire and day count, its reward, and a border that lights when reached.</summary>
public sealed class StreakItemView : Behaviour
{
    // Set on the template.
    public Image? _fireImage;
    public Label? _fireText;
    public Image? _borderImage;
    public Label? _description;
    /// <summary>Where the tier's granted hints fly from to the screen's badge.</summary>
    public HintRewardView? _rewardView;
    /// <summary>The screen's own hint badge; the screen never reaches a level's hint views.</summary>
    public StreakHintBadgeView? _badge;

    public int _group;
    public Color _borderColor;
    public int _hitsCount;

    public int Group => _group;
    public int HintCount => _hitsCount;
    public bool IsSelected => _borderImage != null && _borderImage.Color == _borderColor;

    public void Init(int group, int hintCount)
    {
        _group = group;
        _hitsCount = hintCount;
        _borderColor = StreakLook.Main(group);
        if (_fireImage != null)
        {
            _fireImage.Sprite = StreakLook.Sprite(group);
            _fireImage.Color = StreakLook.Main(group);
        }
        if (_fireText != null)
        {
            _fireText.Text = StreakLook.Days(group).ToString(CultureInfo.InvariantCulture);
            _fireText.Color = StreakLook.Dark(group);
        }
        if (_description != null)
        {
            _description.Text = Reward(hintCount);
            if (StreakLook.Group(Math.Max(0, C.Services.ProgressService.DaysStreak)) >= group) _description.Color = Color.Black;
        }
    }

    /// <summary>
    /// What reaching the tier gives: its hints, and the exclusive level of its streak group, which the
    /// streak dialog promises at the same day count.
    /// </summary>
    public static string Reward(int hintCount) => hintCount switch
    {
        <= 0 => "Exclusive level",
        1 => "+1 hint\n+ exclusive level",
        _ => "+" + hintCount.ToString(CultureInfo.InvariantCulture) + " hints\n+ exclusive level",
    };

    /// <summary>The tier lights up with a little pop; its hints (granted by the screen) fly to the badge.</summary>
    public void Play()
    {
        Log.Debug($"Play {Name}");
        Tween.Kill(this);
        var sequence = Tween.Sequence().SetId(this).Append(Transform.ScaleTo(1.1f, 0.1f));
        if (_borderImage != null) sequence.Join(_borderImage.ColorTo(_borderColor, 0.1f));
        sequence.Append(Transform.ScaleTo(1, 0.3f));
        if (_hitsCount <= 0) return;
        sequence.AppendCallback(() =>
        {
            if (_rewardView != null)
            {
                _rewardView.IconArrived -= RefreshBadge;
                _rewardView.IconArrived += RefreshBadge;
            }
            _rewardView?.Show(_hitsCount);
            Tween.Sequence().SetId(this).AppendInterval(1.5f).AppendCallback(() => _badge?.UpdateState());
        });
    }

    private void RefreshBadge() => _badge?.UpdateState();

    public void ForceSelect()
    {
        if (_borderImage != null) _borderImage.Color = _borderColor;
    }

    protected override void OnDestroy() => Tween.Kill(this);
}
