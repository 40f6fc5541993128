/// <summary>The continue dialog: continue, restart through the preview, or skip by watching ads.</summary>
public sealed class LevelContinueDialogView() : AnimatedScreenView(OpenClip, HideClip)
{
    public const string OpenClip = "OpenFromBottom", HideClip = "HideToBottom";

    // Set on the template.
    public ButtonView? _buttonContinue;
    public ButtonView? _buttonPreview;
    public ButtonView? _buttonRestart;
    public GameObject? _restartText;
    public ButtonView? _buttonSkip;
    public SkipButtonTextCounterView? _skipButtonText;

    public override void OnShowScreen(GameEntity entity)
    {
        // Runs before uiConfig is read, so the button flags below come from the config as this
        // call leaves it.
        C.Services.RemoteConfigService.TryUpdateConfig(true);
        var d = C.Game.level.desc;
        var ui = C.Config.uiConfig;
        // Both branches set all four buttons and the restart text, so nothing from an earlier
        // showing can remain. A completed level has nothing to continue or skip, so it offers
        // preview and restart.
        if (d.IsCompleted)
        {
            SetActive(_buttonContinue, false);
            SetActive(_buttonPreview, true);
            SetActive(_buttonSkip, false);
            SetActive(_buttonRestart, true);
            _restartText?.SetActive(true);
        }
        else
        {
            SetActive(_buttonContinue, true);
            SetActive(_buttonPreview, false);
            // A level that was already skipped can't be skipped again, even with the button
            // enabled in the config.
            SetActive(_buttonSkip, ui.isSkipButtonEnabled && !d.IsSkipped);
            SetActive(_buttonRestart, ui.isRestartButtonEnabled);
            _restartText?.SetActive(ui.isRestartButtonEnabled);
            _skipButtonText?.Init(d);
        }
        base.OnShowScreen(entity);
    }

    /// <summary>
    /// A button the template leaves unset is passed over.
    /// </summary>
    private static void SetActive(ButtonView? button, bool on) => button?.GameObject.SetActive(on);
}
