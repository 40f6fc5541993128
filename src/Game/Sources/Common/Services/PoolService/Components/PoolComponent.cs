/// <summary>A pool of reusable view objects.</summary>
[Game]
public sealed class PoolComponent : IComponent
{
    [PrimaryEntityIndex]
    public string key = null!;
    public GameObject prefab = null!;
    public int preloadCount;
    public RectTransform container = null!;
}
