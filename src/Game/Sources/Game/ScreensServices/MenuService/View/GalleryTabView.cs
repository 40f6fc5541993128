/// <summary>The gallery page of the menu.</summary>
public sealed class GalleryTabView : ScreenTabView
{
    // Set on the template.
    public LayoutGroup? _gridLayoutGroup;

    public override void OnShow() { }
    public override void OnHide() { }
}
