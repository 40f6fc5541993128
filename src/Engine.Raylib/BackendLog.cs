namespace PicturePuzzle.Engine.Raylib;

/// <summary>Where the backend reports its failures; the host may route it into the game's log.</summary>
public static class BackendLog
{
    public static Action<string> Sink { get; set; } = message => Console.Error.WriteLine(message);

    internal static void Warn(string message) => Sink("[raylib] " + message);
}
