/// <summary>The pointer is held down on the input entity's object; entity is the pressed game entity.</summary>
[Input]
public sealed class PointerDownComponent : IComponent
{
    public IEntity entity = null!;
}
