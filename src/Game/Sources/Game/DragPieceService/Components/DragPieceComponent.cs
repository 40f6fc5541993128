/// <summary>The deck piece being dragged, if any, and whether it moves.</summary>
[Game]
[Unique]
public sealed class DragPieceComponent : IComponent
{
    public GameEntity? value;
    public bool isMoving;
}
