/// <summary>The entity's object was lent by a pool.</summary>
[Game]
public sealed class FromPoolComponent : IComponent
{
    [EntityIndex]
    public string poolKey = null!;
    public RectTransform parent = null!;
    public GameObject gameObject = null!;
}
