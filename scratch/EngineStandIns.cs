// Stand-ins of the engine members the configuration, progress and analytics code touches
// (through EngineGameHost and the asset's object fields). Only the members used here.
namespace PicturePuzzle.Engine;

public sealed class Sprite
{
}

public sealed class Material
{
}

public sealed class GameObject
{
}

public sealed class AppFacts
{
    public string PersistentDataPath { get; init; } = "";
    public string Version { get; init; } = "";
}

public sealed class StoredSettings
{
    private readonly Dictionary<string, int> _ints = new();

    public bool HasKey(string key) => _ints.ContainsKey(key);
    public void SetInt(string key, int value) => _ints[key] = value;
    public void Save()
    {
    }
}

public interface IClock
{
    DateTime UtcNow { get; }
    DateTime Now { get; }
}

public static class Log
{
    public static void Info(string message) => Console.WriteLine(message);
    public static void Warning(string message) => Console.WriteLine(message);
    public static void Error(string message) => Console.Error.WriteLine(message);
}
