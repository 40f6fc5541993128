/// <summary>The pause dialog: play is held until the player goes on, the continue button comes in after a short delay.</summary>
public sealed class PauseDialogView : ScreenView
{
    public const string OpenClip = "Open", HideClip = "Hide";
    public const string ClaimTextFormat = "Claim +{0}";

    // Set on the template.
    public ClipPlayer? _animation;
    public Label? _hintsRewardCount;
    public GameObject? _continueButton;

    public override void Init(GameEntity entity)
    {
        var hint = C.Config.hintConfig;
        if (_continueButton is { isDestroyed: false } button)
        {
            button.GetComponent<ButtonShowAnimation>()?.SetDelay(hint.pauseContinueDelaySec);
            button.SetActive(true);
        }
        if (_hintsRewardCount != null) _hintsRewardCount.text = string.Format(ClaimTextFormat, hint.pauseAddHintsCount);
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
