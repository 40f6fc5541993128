/// <summary>The current level.</summary>
[Game]
[Unique]
public sealed class LevelComponent : IComponent
{
    public string id = null!;
    /// <summary>
    /// Set together with id, which MenuNavigation takes from this descriptor.
    /// </summary>
    public ProgressService.BaseLevelDesc desc = null!;
}
