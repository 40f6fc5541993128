using System.Text.Json;
using PicturePuzzle.Sdks;

/// <summary>A game world with the configuration set and the outside services forgotten, as at a new launch.</summary>
public sealed class ServicesWorld : IDisposable
{
    public ServicesWorld()
    {
        World = new GameWorld();
        Reset();
    }

    public GameWorld World { get; }
    public TestGameHost Host => World.Host;
    public ScriptableGameConfig Config { get; private set; } = null!;

    public void Restart()
    {
        World.Restart();
        Reset();
    }

    public void Dispose() => World.Dispose();

    public List<(string Name, JsonElement Params)> Events(string name) => World.Events().Where(e => e.Name == name).ToList();

    public void WriteSdkSettings<T>(string fileName, T settings) =>
        File.WriteAllText(World.PathOf(fileName), JsonSerializer.Serialize(settings, SdkSettingsFile.Json));

    private void Reset()
    {
        // The world's launch forgot the run's services; the sample content's values: 20 classic levels and one challenge group, 21 to 30.
        Config = new ScriptableGameConfig();
        Config.menuConfig.levelsCount = 30;
        Config.challengeConfig.firstGroup = 3;
        Config.challengeConfig.lastGroup = 3;
        Contexts.sharedInstance.config.SetConfig(Config);
    }
}
