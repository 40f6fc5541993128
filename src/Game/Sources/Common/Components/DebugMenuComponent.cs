/// <summary>Label of a debug row.</summary>
[Game]
public sealed class DebugMenuComponent : IComponent
{
    public string ViewDebugText { get; set; } = null!;
}
