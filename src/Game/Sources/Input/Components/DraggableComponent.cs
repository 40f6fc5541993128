/// <summary>Container a dragged piece is parented to while it is dragged.</summary>
[Game]
public sealed class DraggableComponent : IComponent
{
    public RectTransform tempContainer = null!;
}
