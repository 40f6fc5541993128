using BenchmarkDotNet.Attributes;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Bench;

/// <summary>
/// What a button press's debug line costs while the log is at Error, as the game runs: the text
/// put together first and then dropped (how the line was written before) against the interpolated
/// message, which the log skips below its level.
/// </summary>
[MemoryDiagnoser]
public class LogBenchmark
{
    private readonly bool _clicked = true;
    private readonly bool _isOnlyOneClick = false;
    private readonly string _name = "PlayButton";

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Error;
        Log.Sink = static (_, _) => { };
    }

    [Benchmark(Baseline = true)]
    public void FormattedThenDropped() =>
        Log.Debug(string.Format("OnPointerDown 1 _clicked: {0} _isOnlyOneClick: {1} name: {2}", _clicked, _isOnlyOneClick, _name));

    [Benchmark]
    public void InterpolatedBelowTheLevel() =>
        Log.Debug($"OnPointerDown 1 _clicked: {_clicked} _isOnlyOneClick: {_isOnlyOneClick} name: {_name}");
}
