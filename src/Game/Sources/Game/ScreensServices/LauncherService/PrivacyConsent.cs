/// <summary>
/// Holds the ads start and whatever follows the launch screen until the player has agreed to the
/// current privacy notice. A run that needs no agreement goes on at once.
/// </summary>
public sealed class PrivacyConsent
{
    public const string TemplatePath = "PrivacyDialog";

    private readonly ProgressService _progress;
    private readonly ScriptableGameConfig _config;
    private Action? _heldAdsStart;
    private PrivacyDialogView? _dialog;

    private PrivacyConsent(ProgressService progress, ScriptableGameConfig config)
    {
        _progress = progress;
        _config = config;
    }

    /// <summary>The consent of the running start-up; each start-up begins its own.</summary>
    public static PrivacyConsent? Current { get; private set; }

    internal static void Reset() => Current = null;

    /// <summary>The player agreed in this run's dialog.</summary>
    public bool WasAgreedInDialog { get; private set; }
    public bool IsHoldingAds => _heldAdsStart != null;
    public PrivacyDialogView? Dialog => _dialog is { GameObject.IsDestroyed: false } ? _dialog : null;

    public static PrivacyConsent Begin(ProgressService progress, ScriptableGameConfig config) =>
        Current = new PrivacyConsent(progress, config);

    /// <summary>Asked while the notice is switched on and its current version was never accepted.</summary>
    public static bool IsNeeded(ProgressService progress, ScriptableGameConfig config) =>
        config.adsConfig.privacyEnable
        && !(progress.IsPrivacyAccepted && progress.LastPrivacyVersion >= (int)config.adsConfig.privacyVersion);

    public bool IsNeeded() => IsNeeded(_progress, _config);

    /// <summary>Keeps the ads start until the player has agreed.</summary>
    public void HoldAdsStart(Action start) => _heldAdsStart = start;

    /// <summary>Runs <paramref name="next"/> once consent stands: at once, or after the player agrees in the dialog.</summary>
    public static void WhenGiven(Action next)
    {
        if (Current is { } consent) consent.Then(next);
        else next();
    }

    public void Then(Action next)
    {
        if (!IsNeeded())
        {
            ReleaseAds();
            next();
            return;
        }
        var dialog = OpenDialog();
        if (dialog == null)
        {
            // Without its dialog nobody can agree; play on without ads rather than stop at the launch screen.
            Log.Error("[Privacy] no privacy dialog template; the game goes on without ads");
            AnalyticService.LogWarning("privacy_dialog_missing");
            next();
            return;
        }
        AnalyticService.Log(Ev.privacy_dialog_show);
        dialog.Show(() => Agreed(next));
    }

    private void Agreed(Action next)
    {
        WasAgreedInDialog = true;
        AnalyticService.Log(Ev.privacy_dialog_agree);
        _progress.IsPrivacyAccepted = true;
        _progress.LastPrivacyVersion = (int)_config.adsConfig.privacyVersion;
        _progress.Save();
        if (_dialog is { GameObject.IsDestroyed: false } shown) shown.GameObject.Destroy();
        _dialog = null;
        ReleaseAds();
        next();
    }

    private void ReleaseAds()
    {
        var start = _heldAdsStart;
        _heldAdsStart = null;
        start?.Invoke();
    }

    private PrivacyDialogView? OpenDialog()
    {
        var loop = EngineLoop.Current;
        var template = loop?.Resources.Load<GameObject>(TemplatePath);
        if (loop == null || template == null) return null;
        var parent = C.Game.hasScreenManager ? C.Game.screenManager.container : null;
        var copy = parent != null ? GameObject.Instantiate(template, parent) : loop.Scene.Add(GameObject.Instantiate(template));
        _dialog = copy.GetComponent<PrivacyDialogView>();
        return _dialog;
    }
}
