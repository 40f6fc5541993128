/*
 * Filters log lines by level and passes the ones that remain to one replaceable sink. The
 * overloads differ in when the text exists: a plain string comes ready made, while an interpolated
 * one becomes a LogMessage whose constructor asks the log whether to build at all. Both kinds end
 * in the public Write methods, which check the level and call the sink on the caller's thread. The
 * switch, minimum level and sink are static, so a change applies to all callers at once.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace PicturePuzzle.Engine;

/// <summary>
/// The order is a rule: filtering and the choice of console stream compare these values by size, so
/// a new level must stand at its rank.
/// </summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine log. Lines carry a bracketed tag ("[BundleService] ..."). Switching it off drops
/// every line; the sink is replaceable (tests collect lines). A message written as an interpolated
/// string is put together only when its level is written, so a line below the level costs nothing.
/// </summary>
public static class Log
{
    public static bool Enabled { get; set; } = true;
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;
    public static Action<LogLevel, string> Sink { get; set; } = WriteToConsole;

    /// <summary>
    /// With a minimum of Warning (2), Info (1) is dropped and Error (3) passes.
    /// </summary>
    public static bool IsEnabled(LogLevel level) => Enabled && level >= MinimumLevel;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Debug(string tag, string message) => Write(LogLevel.Debug, tag, message);
    public static void Info(string tag, string message) => Write(LogLevel.Info, tag, message);
    public static void Warning(string tag, string message) => Write(LogLevel.Warning, tag, message);
    public static void Error(string tag, string message) => Write(LogLevel.Error, tag, message);

    /// <summary>
    /// A non-constant interpolated string binds here rather than to the string overload; the
    /// compiler creates the handler and passes it by reference.
    /// </summary>
    public static void Debug(ref LogMessage<LogLevels.Debug> message) => Write(ref message);
    public static void Info(ref LogMessage<LogLevels.Info> message) => Write(ref message);
    public static void Warning(ref LogMessage<LogLevels.Warning> message) => Write(ref message);
    public static void Error(ref LogMessage<LogLevels.Error> message) => Write(ref message);

    public static void Debug(string tag, ref LogMessage<LogLevels.Debug> message) => Write(tag, ref message);
    public static void Info(string tag, ref LogMessage<LogLevels.Info> message) => Write(tag, ref message);
    public static void Warning(string tag, ref LogMessage<LogLevels.Warning> message) => Write(tag, ref message);
    public static void Error(string tag, ref LogMessage<LogLevels.Error> message) => Write(tag, ref message);

    public static void Write(LogLevel level, string tag, string message)
    {
        // Interpolated messages are checked here a second time, so one already built is still
        // dropped if a hole switched the log off.
        if (!IsEnabled(level)) return;
        Sink(level, "[" + tag + "] " + message);
    }

    public static void Write(LogLevel level, string message)
    {
        if (!IsEnabled(level)) return;
        Sink(level, message);
    }

    private static void Write<TLevel>(ref LogMessage<TLevel> message) where TLevel : struct, ILogLevel
    {
        // The text is taken just once, because taking it also hands back the handler's pooled
        // buffer.
        if (message.IsBuilt) Write(TLevel.Level, message.ToStringAndClear());
    }

    private static void Write<TLevel>(string tag, ref LogMessage<TLevel> message) where TLevel : struct, ILogLevel
    {
        if (message.IsBuilt) Write(TLevel.Level, tag, message.ToStringAndClear());
    }

    private static void WriteToConsole(LogLevel level, string line)
    {
        // Warnings and errors go to the error stream with a prefix, as in "W [Storage] ..."; Debug
        // and Info lines look alike.
        var writer = level >= LogLevel.Warning ? Console.Error : Console.Out;
        writer.WriteLine(level switch
        {
            LogLevel.Warning => "W " + line,
            LogLevel.Error => "E " + line,
            _ => line,
        });
    }
}

/// <summary>The level a <see cref="LogMessage{TLevel}"/> is written at, as a type.</summary>
public interface ILogLevel
{
    /// <summary>
    /// Static, so generic code reads the level from the type argument without an instance.
    /// </summary>
    static abstract LogLevel Level { get; }
}

public static class LogLevels
{
    public readonly struct Debug : ILogLevel { public static LogLevel Level => LogLevel.Debug; }
    public readonly struct Info : ILogLevel { public static LogLevel Level => LogLevel.Info; }
    public readonly struct Warning : ILogLevel { public static LogLevel Level => LogLevel.Warning; }
    public readonly struct Error : ILogLevel { public static LogLevel Level => LogLevel.Error; }
}

/// <summary>
/// An interpolated log message. Below the log's level the compiler skips every hole: nothing is
/// formatted and no text is put together. Numbers and dates read the same on every machine.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogMessage<TLevel> where TLevel : struct, ILogLevel
{
    /// <summary>
    /// Must not be readonly: appending changes this struct, and a readonly field would be copied
    /// first, losing the text.
    /// </summary>
    private DefaultInterpolatedStringHandler _text;

    public LogMessage(int literalLength, int formattedCount, out bool enabled)
    {
        // False makes the compiler skip the appends and the hole expressions too, so a hole must
        // not do work the program needs.
        enabled = Log.IsEnabled(TLevel.Level);
        IsBuilt = enabled;
        _text = enabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture) : default;
    }

    public bool IsBuilt { get; }

    public void AppendLiteral(string value) => _text.AppendLiteral(value);
    public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);
    public void AppendFormatted<T>(T value, int alignment) => _text.AppendFormatted(value, alignment);
    public void AppendFormatted<T>(T value, int alignment, string? format) => _text.AppendFormatted(value, alignment, format);
    /// <summary>
    /// A span needs its own overload because it cannot be the type argument T above.
    /// </summary>
    public void AppendFormatted(ReadOnlySpan<char> value) => _text.AppendFormatted(value);
    public void AppendFormatted(string? value) => _text.AppendFormatted(value);

    public string ToStringAndClear() => _text.ToStringAndClear();
}
