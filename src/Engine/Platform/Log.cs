namespace PicturePuzzle.Engine;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine log. Lines carry a bracketed tag ("[BundleService] ..."). Switching it off drops
/// every line; the sink is replaceable (tests collect lines).
/// </summary>
public static class Log
{
    public static bool Enabled { get; set; } = true;
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;
    public static Action<LogLevel, string> Sink { get; set; } = WriteToConsole;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Debug(string tag, string message) => Write(LogLevel.Debug, tag, message);
    public static void Info(string tag, string message) => Write(LogLevel.Info, tag, message);
    public static void Warning(string tag, string message) => Write(LogLevel.Warning, tag, message);
    public static void Error(string tag, string message) => Write(LogLevel.Error, tag, message);

    public static void Write(LogLevel level, string tag, string message)
    {
        if (!Enabled || level < MinimumLevel) return;
        Sink(level, "[" + tag + "] " + message);
    }

    public static void Write(LogLevel level, string message)
    {
        if (!Enabled || level < MinimumLevel) return;
        Sink(level, message);
    }

    private static void WriteToConsole(LogLevel level, string line)
    {
        var writer = level >= LogLevel.Warning ? Console.Error : Console.Out;
        writer.WriteLine(level switch
        {
            LogLevel.Warning => "W " + line,
            LogLevel.Error => "E " + line,
            _ => line,
        });
    }
}
