/// <summary>A scroll list.</summary>
[Game]
public sealed class ScrollComponent : IComponent
{
    /// <summary>
    /// GetEntityWithScroll finds the list by this key, so two lists must not share a name.
    /// </summary>
    [PrimaryEntityIndex]
    public string name = null!;
    public ScrollRect scrollView = null!;
    public ScriptableGameConfig.ScrollConfig config = null!;
    public Rect viewportRect;
}
