/// <summary>The view linked to the entity.</summary>
[Game]
public sealed class ViewComponent : IComponent
{
    public IView value = null!;
}
