namespace PicturePuzzle.Sdks;

public enum AbChangeResult
{
    Success,
    Failure,
    Canceled,
}

/// <summary>
/// The A/B part of the analytics stand-in: defaults registered by the game, values received for a
/// test group (from an <see cref="AbTestSource"/>), and the values in force once the game applies them.
/// </summary>
public sealed class AbTestValues
{
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _received = new(StringComparer.Ordinal);
    private Dictionary<string, string> _applied = new(StringComparer.Ordinal);

    public double GroupDefinitionWaitSec { get; set; }

    public void SetDefaults(IReadOnlyDictionary<string, string> defaults)
    {
        _defaults.Clear();
        foreach (var (key, value) in defaults) _defaults[key] = value;
    }

    public void Receive(IReadOnlyDictionary<string, string> values) =>
        _received = new Dictionary<string, string>(values, StringComparer.Ordinal);

    public void ApplyConfig() => _applied = new Dictionary<string, string>(_received, StringComparer.Ordinal);

    public string GetString(string key) =>
        _applied.TryGetValue(key, out var value) ? value : _defaults.GetValueOrDefault(key, "");
}
