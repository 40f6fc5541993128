/// <summary>The hint dialog: hints for an interstitial or for a rewarded video.</summary>
public sealed class HintDialogView() : AnimatedScreenView(OpenClip, HideClip)
{
    public const string OpenClip = "Open", HideClip = "Hide";
    public const string ButtonTextFormat = "Get +{0}";

    // Set on the template.
    public Label? _hintsForRewardButtonText;
    public Label? _hintsForInterButtonText;

    public override void Init(GameEntity entity)
    {
        var hint = C.Config.hintConfig;
        if (_hintsForInterButtonText != null) _hintsForInterButtonText.Text = string.Format(ButtonTextFormat, hint.hintsForInterstitial);
        if (_hintsForRewardButtonText != null) _hintsForRewardButtonText.Text = string.Format(ButtonTextFormat, hint.hintsForRewarded);
    }
}
