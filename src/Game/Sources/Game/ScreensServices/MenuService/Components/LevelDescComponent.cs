/// <summary>The level descriptor of a menu tile.</summary>
[Game]
public sealed class LevelDescComponent : IComponent
{
    public string id = null!;
    public ProgressService.LevelDesc value = null!;
}
