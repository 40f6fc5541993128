/// <summary>The skip button's label: how many of the needed ads were watched for the level.</summary>
public sealed class SkipButtonTextCounterView : Behaviour
{
    // Set on the template.
    public Label? _buttonText;

    private ProgressService.BaseLevelDesc? _levelDesc;
    private IDisposable? _observer;

    public void Init(ProgressService.BaseLevelDesc d)
    {
        _levelDesc = d;
        _observer?.Dispose();
        _observer = EngineLoop.Current?.Timers.Observe(() => d.SkipAttemptsCount, _ => UpdateText(), this);
        UpdateText();
    }

    public void UpdateText()
    {
        if (_buttonText == null || _levelDesc == null) return;
        var needed = C.Config.uiConfig.continueDialogRewardsCount;
        _buttonText.Text = Text(_levelDesc.SkipAttemptsCount, needed);
    }

    public static string Text(int watched, int needed) => needed < 2 ? "Skip" : string.Format("Skip {0}/{1}", watched, needed);

    protected override void OnDestroy()
    {
        _observer?.Dispose();
        _observer = null;
    }
}
