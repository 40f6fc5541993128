/// <summary>Rules of one classic level; an unlisted level gets the defaults.</summary>
public sealed class LevelInfo
{
    public string? Id { get; set; }
    public int[] CountInDeck { get; set; } = { 25, 35, 55 };
    public List<PlayEffectSettings> PlayEffectSettings { get; set; } = new();
}
