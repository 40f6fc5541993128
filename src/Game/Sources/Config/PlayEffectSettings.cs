/// <summary>One forced play effect of a classic level.</summary>
public sealed class PlayEffectSettings
{
    // Only ids above 0 attach to a board piece, so the default attaches to none.
    public int LayerId { get; set; } = -1;
    public string? Name { get; set; }
    public int[] Depends { get; set; } = Array.Empty<int>();
    public int Section { get; set; }
}
