/// <summary>The small pop-up telling the player that a tab or a toggle is still locked.</summary>
public sealed class LockedMessageView : Behaviour
{
    public const string ShowClip = "ShowPopup";

    public ClipPlayer? _animation;
    public Label? _messageText;

    public void Show(string message)
    {
        if (_messageText != null) _messageText.Text = message;
        Show();
    }

    public void Show()
    {
        // Pop-ups that share a place take turns: a new one replaces the one still showing.
        if (Transform.Parent is { } parent)
            foreach (var sibling in parent.Children)
                if (sibling.GameObject != GameObject && sibling.GameObject.GetComponent<LockedMessageView>() != null)
                    sibling.GameObject.SetActive(false);
        GameObject.SetActive(true);
        _animation?.Play(ShowClip);
    }
}
