/// <summary>
/// A hidden tap area: five taps within a few seconds copy something to the clipboard. A tap after
/// the window has ended only closes it; the next tap opens a new one.
/// </summary>
public abstract class TapsToCopyView : Behaviour, IPointerDownHandler
{
    public const int TapsToCopy = 5;

    public int clickCount;
    public DateTime _endClickingTime;
    public int _timeToClickSec = 5;

    public void OnPointerDown(PointerEvent e)
    {
        var now = GameHost.Current.UtcNow;
        var before = clickCount;
        clickCount = before + 1;
        if (before > 0 && _endClickingTime < now)
        {
            clickCount = 0;
            return;
        }
        if (before == 0) _endClickingTime = now.AddSeconds(_timeToClickSec);
        if (clickCount < TapsToCopy) return;
        Copy();
    }

    protected abstract void Copy();

    protected void PutOnClipboard(string text)
    {
        var clipboard = GameObject.Scene?.Loop.Clipboard ?? EngineLoop.Current?.Clipboard;
        if (clipboard == null) return;
        clipboard.Text = text;
        AndroidToast.Show(CopyIdView.CopiedToast);
    }
}

/// <summary>Five taps copy the device id, the id a tester gives to be listed as a test device.</summary>
public sealed class CopyDeviceIdView : TapsToCopyView
{
    protected override void Copy()
    {
        var id = GameHost.Current.DeviceId;
        PutOnClipboard(id);
        clickCount = 0;
        Log.Debug($"Copied: {id}");
    }
}

/// <summary>Five taps copy the cloud installation token, as the device id is copied; the token is never logged.</summary>
public sealed class CopyFirebaseIdTokenView : TapsToCopyView
{
    protected override void Copy()
    {
        Log.Debug($"click: {clickCount}");
        var token = C.Game.hasServices ? C.Services.RemoteConfigService.FirebaseTokenId : null;
        if (!string.IsNullOrEmpty(token)) PutOnClipboard(token);
        clickCount = 0;
    }
}
