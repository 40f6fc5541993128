/// <summary>The gallery page of the menu.</summary>
public sealed class GalleryTabView : ScreenTabView
{
    // Set on the template.
    public LayoutGroup? _gridLayoutGroup;

    protected override void OnCloned(CloneMap map) => _gridLayoutGroup = map.Remap(_gridLayoutGroup);

    public override void OnShow() { }
    public override void OnHide() { }
}
