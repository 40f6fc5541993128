// The static accessor arrives with the application frame; until then only the configuration asset.
public static class C
{
    public static ScriptableGameConfig Config { get; set; } = new();
}
