/// <summary>The player-id and version line; a tap puts both on the clipboard.</summary>
public sealed class CopyIdView : Behaviour, IPointerDownHandler
{
    /// <summary>What the phone's own copy confirmation says, shown as a toast on the desktop.</summary>
    public const string CopiedToast = "Copied";

    // Set on the template.
    public Label? _textPlayerId;
    public Label? _textVersion;

    protected override void Start()
    {
        if (_textPlayerId != null) _textPlayerId.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Player ID: {0}", AnalyticService.DevtodevId);
        if (_textVersion != null) _textVersion.text = "App v." + GameHost.Current.AppVersion;
    }

    public void OnPointerDown(PointerEvent e)
    {
        var clipboard = gameObject.scene?.loop.clipboard;
        if (clipboard == null) return;
        clipboard.text = (_textPlayerId?.text ?? "") + " " + (_textVersion?.text ?? "");
        Log.Debug("Copied: " + clipboard.text);
        AndroidToast.ShowAbove(CopiedToast, transform);
    }
}
