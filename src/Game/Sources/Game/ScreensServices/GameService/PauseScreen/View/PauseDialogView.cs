/// <summary>The pause dialog: play is held until the player goes on, the continue button comes in after a short delay.</summary>
public sealed class PauseDialogView() : AnimatedScreenView(OpenClip, HideClip)
{
    public const string OpenClip = "Open", HideClip = "Hide";
    public const string ClaimTextFormat = "Claim +{0}";

    // Set on the template.
    public Label? _hintsRewardCount;
    public GameObject? _continueButton;

    public override void Init(GameEntity entity)
    {
        var hint = C.Config.hintConfig;
        if (_continueButton is { IsDestroyed: false } button)
        {
            button.GetComponent<ButtonShowAnimation>()?.SetDelay(hint.pauseContinueDelaySec);
            button.SetActive(true);
        }
        if (_hintsRewardCount != null) _hintsRewardCount.Text = string.Format(ClaimTextFormat, hint.pauseAddHintsCount);
    }
}
