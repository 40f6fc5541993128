/*
 * Proves that a log call below the minimum level, or with logging off, never calls ToString on its
 * interpolated values. The Log settings are static, so each test swaps in a sink that collects
 * lines, and Dispose puts the old state back.
 */
namespace PicturePuzzle.Engine.Tests;

public sealed class LogFormatsOnlyTheLinesItWrites : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so these capture the settings before the
    /// sink is replaced.
    /// </summary>
    private readonly LogLevel _oldLevel = Log.MinimumLevel;
    private readonly bool _oldEnabled = Log.Enabled;
    private readonly Action<LogLevel, string> _oldSink = Log.Sink;
    private readonly List<string> _lines = new();

    public LogFormatsOnlyTheLinesItWrites() => Log.Sink = (_, line) => _lines.Add(line);

    public void Dispose()
    {
        Log.Sink = _oldSink;
        Log.MinimumLevel = _oldLevel;
        Log.Enabled = _oldEnabled;
    }

    private sealed class Counted
    {
        public int Formatted;
        public override string ToString()
        {
            Formatted++;
            return "it";
        }
    }

    /// <summary>
    /// Two calls per level, each formatting the value once, so the count equals the lines written.
    /// </summary>
    private static void WriteEveryLevel(Counted value)
    {
        Log.Debug($"debug {value}");
        Log.Info($"info {value}");
        Log.Warning($"warning {value}");
        Log.Error($"error {value} {0.5:F2}");
        Log.Debug("Tag", $"debug {value}");
        Log.Info("Tag", $"info {value}");
        Log.Warning("Tag", $"warning {value}");
        // The width 3 pads "it" to " it", hence the double space expected after "error".
        Log.Error("Tag", $"error {value,3}");
    }

    [Theory]
    [InlineData(LogLevel.Debug, 8)]
    [InlineData(LogLevel.Info, 6)]
    [InlineData(LogLevel.Warning, 4)]
    [InlineData(LogLevel.Error, 2)]
    public void AMessageBelowTheLevelIsNeverFormatted(LogLevel minimum, int written)
    {
        Log.MinimumLevel = minimum;
        var value = new Counted();
        WriteEveryLevel(value);

        Assert.Equal(written, value.Formatted);
        var all = new[]
        {
            "debug it", "info it", "warning it", "error it 0.50",
            "[Tag] debug it", "[Tag] info it", "[Tag] warning it", "[Tag] error  it",
        };
        // Entries must keep the call order: i % 4 gives the level, so Warning keeps indexes 2, 3,
        // 6 and 7.
        Assert.Equal(all.Where((_, i) => (LogLevel)(i % 4) >= minimum), _lines);
    }

    [Fact]
    public void ASwitchedOffLogFormatsNothing()
    {
        // The lowest level lets everything through, leaving Enabled alone to stop the output.
        Log.MinimumLevel = LogLevel.Debug;
        Log.Enabled = false;
        var value = new Counted();
        WriteEveryLevel(value);
        Assert.Equal(0, value.Formatted);
        Assert.Empty(_lines);
    }
}
