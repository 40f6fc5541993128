/// <summary>The game-back dialog: exit, play on, or skip the level by watching videos; the skip button counts them.</summary>
public sealed class OpenGameBackDialogView() : AnimatedScreenView(OpenClip, HideClip)
{
    public const string OpenClip = "Open", HideClip = "Hide";
    public const string SkipTextFormat = "Skip level {0}/{1}";

    // Set on the template.
    public Label? _skipButtonText;

    private IDisposable? _observer;

    protected override void OnCloned(CloneMap map) => _observer = null;

    public override void Init(GameEntity entity)
    {
        _observer?.Dispose();
        _observer = EngineLoop.Current?.Timers.Observe(() => C.Services.ProgressService.SkipRewardsCount, _ => UpdateRewardCount(), this);
        UpdateRewardCount();
    }

    public void UpdateRewardCount()
    {
        if (_skipButtonText == null) return;
        _skipButtonText.Text = string.Format(SkipTextFormat, C.Services.ProgressService.SkipRewardsCount, C.Config.uiConfig.backScreenRewardsCount);
    }

    protected override void OnDestroy()
    {
        _observer?.Dispose();
        _observer = null;
        base.OnDestroy();
    }
}
