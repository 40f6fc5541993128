// Minimal stand-ins of what the effects call and main does not have yet; deleted at merge.

/// <summary>Stand-in of the layered-image layer component: only the material the wave writes into.</summary>
public sealed class LayeredImageLayer : Component
{
    public Material? material { get; set; }
}

/// <summary>Stand-in of the static accessor: only the configuration asset.</summary>
public static class C
{
    public static ScriptableGameConfig Config { get; set; } = new();
}
