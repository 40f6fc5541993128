/// <summary>The gallery's screen: it only offers its scroll list to the menu controller.</summary>
public sealed class MenuScreenView : ScreenView
{
    // Set on the template.
    public ScrollRect? _scrollRect;

    public ScrollRect? ScrollRect => _scrollRect;
    public RectTransform? ScrollContainer => _scrollRect?.Content;

    public override void Init(GameEntity entity)
    {
    }
}
