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
        if (_textPlayerId != null) _textPlayerId.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Player ID: {0}", AnalyticService.DevtodevId);
        if (_textVersion != null) _textVersion.Text = "App v." + GameHost.Current.AppVersion;
    }

    public void OnPointerDown(PointerEvent e)
    {
        var clipboard = GameObject.Scene?.Loop.Clipboard;
        if (clipboard == null) return;
        clipboard.Text = (_textPlayerId?.Text ?? "") + " " + (_textVersion?.Text ?? "");
        Log.Debug($"Copied: {clipboard.Text}");
        AndroidToast.ShowAbove(CopiedToast, Transform);
    }
}
