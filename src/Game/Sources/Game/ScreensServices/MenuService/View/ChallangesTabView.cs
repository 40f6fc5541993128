/// <summary>The challenge page of the menu.</summary>
public sealed class ChallangesTabView : ScreenTabView
{
    // Set on the template.
    public LayoutGroup? _gridLayoutGroup;

    public override void OnShow() { }
    public override void OnHide() { }
}
