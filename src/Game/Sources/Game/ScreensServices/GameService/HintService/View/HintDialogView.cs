/// <summary>The hint dialog: hints for an interstitial or for a rewarded video.</summary>
public sealed class HintDialogView : ScreenView
{
    public const string OpenClip = "Open", HideClip = "Hide";
    public const string ButtonTextFormat = "Get +{0}";

    // Set on the template.
    public ClipPlayer? _animation;
    public Label? _hintsForRewardButtonText;
    public Label? _hintsForInterButtonText;

    public override void Init(GameEntity entity)
    {
        var hint = C.Config.hintConfig;
        if (_hintsForInterButtonText != null) _hintsForInterButtonText.text = string.Format(ButtonTextFormat, hint.hintsForInterstitial);
        if (_hintsForRewardButtonText != null) _hintsForRewardButtonText.text = string.Format(ButtonTextFormat, hint.hintsForRewarded);
    }

    public override void OnShowScreen(GameEntity entity)
    {
        base.OnShowScreen(entity);
        _animation?.Play(OpenClip);
    }

    public override void OnHideScreen(GameEntity entity)
    {
        if (!ReferenceEquals(entity, Entity)) return;
        _animation?.Play(HideClip);
    }
}
