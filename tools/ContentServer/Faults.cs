using System.Text.Json.Serialization;

namespace PicturePuzzle.ContentServer;

[JsonConverter(typeof(JsonStringEnumConverter<FaultKind>))]
public enum FaultKind
{
    /// <summary>Answer with <see cref="FaultRule.Status"/> and no body.</summary>
    Status,
    /// <summary>Send nothing until the client gives up (or <see cref="FaultRule.StallMs"/> passes).</summary>
    Stall,
    /// <summary>Send <see cref="FaultRule.Bytes"/> bytes every <see cref="FaultRule.IntervalMs"/>.</summary>
    Drip,
    /// <summary>Announce the full length, send <see cref="FaultRule.SendBytes"/> bytes, then drop the connection.</summary>
    Truncate,
}

public sealed class FaultRule
{
    /// <summary>Glob over the decoded target ("android_v1/Levels/1/lvl_reg_00001", "remote_config.json"); '*' spans '/'.</summary>
    public string Match { get; set; } = "*";
    public FaultKind Kind { get; set; }
    public int Status { get; set; } = 500;
    public int Bytes { get; set; } = 64;
    public int IntervalMs { get; set; } = 100;
    /// <summary>Bytes sent before a truncation; negative means half the body.</summary>
    public int SendBytes { get; set; } = -1;
    /// <summary>How long a stall lasts at most; 0 or less means until the client leaves or the server stops.</summary>
    public int StallMs { get; set; }
    /// <summary>Applies to this many matching requests, then retires; 0 or less means always.</summary>
    public int Times { get; set; }

    internal int Used;

    public string? Validate()
    {
        if (string.IsNullOrEmpty(Match)) return "match is empty";
        if (Kind == FaultKind.Status && (Status < 100 || Status > 599)) return "status out of range";
        if (Kind == FaultKind.Drip && (Bytes < 1 || IntervalMs < 1)) return "drip needs bytes and intervalMs of at least 1";
        return null;
    }
}

public sealed class FaultSet
{
    public List<FaultRule> Faults { get; set; } = [];
}

/// <summary>The faults in force; first matching rule wins. Shared by request threads, hence the lock.</summary>
public sealed class FaultStore
{
    private readonly object _gate = new();
    private List<FaultRule> _rules = [];

    public FaultStore(IEnumerable<FaultRule>? initial = null) => Replace(initial ?? []);

    public void Replace(IEnumerable<FaultRule> rules)
    {
        var copy = rules.ToList();
        lock (_gate) _rules = copy;
    }

    public IReadOnlyList<FaultRule> Snapshot()
    {
        lock (_gate) return _rules.ToList();
    }

    public FaultRule? Take(string target)
    {
        lock (_gate)
        {
            foreach (var rule in _rules)
            {
                if (rule.Times > 0 && rule.Used >= rule.Times) continue;
                if (!Glob.IsMatch(rule.Match, target)) continue;
                rule.Used++;
                return rule;
            }
        }
        return null;
    }
}

public static class Glob
{
    public static bool IsMatch(string pattern, string text) => IsMatch(pattern.AsSpan(), text.AsSpan());

    private static bool IsMatch(ReadOnlySpan<char> p, ReadOnlySpan<char> t)
    {
        int pi = 0, ti = 0, star = -1, mark = 0;
        while (ti < t.Length)
        {
            if (pi < p.Length && (p[pi] == '?' || p[pi] == t[ti]))
            {
                pi++;
                ti++;
            }
            else if (pi < p.Length && p[pi] == '*')
            {
                star = pi++;
                mark = ti;
            }
            else if (star >= 0)
            {
                pi = star + 1;
                ti = ++mark;
            }
            else
            {
                return false;
            }
        }
        while (pi < p.Length && p[pi] == '*') pi++;
        return pi == p.Length;
    }
}

/// <summary>
/// Requests per raw path, so tests can tell how many downloads really reached the server. Only the
/// first <see cref="MaxPaths"/> distinct paths are kept: a stream of made-up paths must not grow the
/// server without end; later ones count in the total only.
/// </summary>
public sealed class RequestStats
{
    public const int MaxPaths = 1024;

    private readonly object _gate = new();
    private readonly Dictionary<string, int> _byPath = new(StringComparer.Ordinal);
    private int _total;

    public void Count(string path)
    {
        lock (_gate)
        {
            _total++;
            if (_byPath.TryGetValue(path, out var n)) _byPath[path] = n + 1;
            else if (_byPath.Count < MaxPaths) _byPath[path] = 1;
        }
    }

    public int CountOf(string path)
    {
        lock (_gate) return _byPath.GetValueOrDefault(path);
    }

    public StatsSnapshot Snapshot()
    {
        lock (_gate) return new StatsSnapshot(_total, new Dictionary<string, int>(_byPath));
    }

    public void Reset()
    {
        lock (_gate)
        {
            _total = 0;
            _byPath.Clear();
        }
    }
}

public sealed record StatsSnapshot(int Total, Dictionary<string, int> Requests);
