/// <summary>Opens the link of a rich-text label under a tap; the engine opens only http and https links.</summary>
public sealed class LinkOpenerView : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEvent e)
    {
        Log.Debug("LinkOpenerView", $"click at {e.Position}");
        var loop = GameObject.Scene?.Loop;
        var label = GetComponent<Label>();
        if (loop == null || label == null) return;
        var link = label.GetLinkAt(e.Position, loop.Camera);
        if (link != null) loop.OpenUrl(link);
    }
}
