using System.Globalization;
using System.Text.Json;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Sdks;

/// <summary>One screen's frame times since the last upload; its buffer is made once and reused.</summary>
public sealed class FrameTimeStats
{
    private readonly float[] _samples;
    private double _sumMs;

    internal FrameTimeStats(string screen, int capacity)
    {
        Screen = screen;
        _samples = new float[capacity];
    }

    public string Screen { get; }
    public int Count { get; private set; }
    public double WorstMs { get; private set; }
    public double MeanMs => Count == 0 ? 0 : _sumMs / Count;
    internal bool IsFull => Count == _samples.Length;

    internal void Add(float ms)
    {
        _samples[Count++] = ms;
        _sumMs += ms;
        if (ms > WorstMs) WorstMs = ms;
    }

    /// <summary>Nearest rank over the samples sorted in place: the smallest time that many percent of the frames do not exceed.</summary>
    public double Percentile(double percent)
    {
        if (Count == 0) return 0;
        Array.Sort(_samples, 0, Count);
        var rank = (int)Math.Ceiling(percent / 100 * Count);
        return _samples[Math.Clamp(rank, 1, Count) - 1];
    }

    internal void Clear()
    {
        Count = 0;
        _sumMs = 0;
        WorstMs = 0;
    }
}

/// <summary>
/// Stand-in of the performance-tuning telemetry library: frame times per screen (count, mean, p50,
/// p95, p99, worst), "uploaded" every <see cref="UploadIntervalSec"/> of recorded time, when a
/// screen's buffer fills, and at exit, as one JSON line each in "perf_telemetry.jsonl". Recording
/// a frame allocates nothing once a screen has been seen.
/// </summary>
public sealed class PerformanceTunerSdk
{
    public const string FileName = "perf_telemetry.jsonl";
    public const double DefaultUploadIntervalSec = 180;
    public const int DefaultCapacity = 16384;
    public const int ResultOk = 0, ResultAlreadyStarted = 1;

    private readonly JsonLinesFile _file;
    private readonly int _capacity;
    private readonly Dictionary<string, FrameTimeStats> _byScreen = new(StringComparer.Ordinal);
    private readonly List<FrameTimeStats> _screens = new();
    private readonly string _runId;
    private double _sinceUploadSec;
    private int _uploads;

    public PerformanceTunerSdk(string persistentFolder, Func<DateTime>? utcNow = null, double uploadIntervalSec = DefaultUploadIntervalSec,
        int capacityPerScreen = DefaultCapacity)
    {
        _file = new JsonLinesFile(persistentFolder, FileName, utcNow);
        UploadIntervalSec = uploadIntervalSec;
        _capacity = Math.Max(1, capacityPerScreen);
        _runId = Guid.NewGuid().ToString("N")[..8];
    }

    public double UploadIntervalSec { get; }
    public bool IsStarted { get; private set; }
    public IReadOnlyList<FrameTimeStats> Screens => _screens;

    /// <summary>Raised after each upload with its request name.</summary>
    public event Action<string>? UploadLog;

    public int Start()
    {
        if (IsStarted) return ResultAlreadyStarted;
        IsStarted = true;
        return ResultOk;
    }

    /// <summary>One frame of the given screen; may upload when the interval has passed or a buffer is full.</summary>
    public void RecordFrame(string screen, double frameSec)
    {
        if (!IsStarted || !(frameSec >= 0) || double.IsInfinity(frameSec)) return;
        if (!_byScreen.TryGetValue(screen, out var stats))
        {
            stats = new FrameTimeStats(screen, _capacity);
            _byScreen.Add(screen, stats);
            _screens.Add(stats);
        }
        if (stats.IsFull) Upload("buffer_full");
        stats.Add((float)(frameSec * 1000));
        _sinceUploadSec += frameSec;
        if (_sinceUploadSec >= UploadIntervalSec) Upload("interval");
    }

    /// <summary>Writes what was gathered since the last upload and starts afresh; nothing is written when no frame was recorded.</summary>
    public string? Upload(string reason)
    {
        _sinceUploadSec = 0;
        if (!IsStarted || _screens.TrueForAll(s => s.Count == 0)) return null;
        var name = string.Create(CultureInfo.InvariantCulture, $"telemetry_{_runId}_{++_uploads:D4}");
        _file.Append("upload", w =>
        {
            w.WriteString("request_name", name);
            w.WriteString("reason", reason);
            w.WriteStartObject("fidelity");
            w.WriteNumber("level", 0);
            w.WriteEndObject();
            w.WriteStartArray("screens");
            foreach (var s in _screens)
            {
                if (s.Count == 0) continue;
                w.WriteStartObject();
                w.WriteString("screen", s.Screen);
                w.WriteNumber("count", s.Count);
                Ms(w, "mean_ms", s.MeanMs);
                Ms(w, "p50_ms", s.Percentile(50));
                Ms(w, "p95_ms", s.Percentile(95));
                Ms(w, "p99_ms", s.Percentile(99));
                Ms(w, "worst_ms", s.WorstMs);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
        foreach (var s in _screens) s.Clear();
        UploadLog?.Invoke(name);
        return name;
    }

    public string[] ReadLines() => _file.ReadAllLines();

    private static void Ms(Utf8JsonWriter w, string name, double value) => w.WriteNumber(name, Math.Round(value, 3));
}
