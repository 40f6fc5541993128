/// <summary>One page of a <see cref="ScreenTabsView"/>.</summary>
public abstract class ScreenTabView : Behaviour
{
    public abstract void OnShow();
    public abstract void OnHide();
}
