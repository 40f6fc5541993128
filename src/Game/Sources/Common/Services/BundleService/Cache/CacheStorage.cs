/// <summary>One named store of assets taken out of bundles, oldest first, with its clearing policy.</summary>
public sealed class CacheStorage
{
    public enum CacheType
    {
        ByMemory = 0,
        Stack = 1,
    }

    private readonly int _stackCount;
    private readonly List<KeyValuePair<string, object>> _cash = new();

    public CacheStorage(string key, CacheType type, int stackCount)
    {
        Key = key;
        Type = type;
        _stackCount = Math.Max(0, stackCount);
    }

    public string Key { get; }
    public CacheType Type { get; }
    public int Count => _cash.Count;

    public void Add(string bundleName, object asset)
    {
        if (IsContainBundle(bundleName)) return;
        Log.Info("[Cache] add " + bundleName);
        _cash.Add(new KeyValuePair<string, object>(bundleName, asset));
    }

    /// <summary>Reading does not make an entry younger.</summary>
    public T? Get<T>(string bundleName) where T : class
    {
        foreach (var (name, asset) in _cash)
            if (name == bundleName) return asset as T;
        return null;
    }

    public bool IsContainBundle(string bundleName) => _cash.Exists(p => p.Key == bundleName);

    /// <summary>The bundle names, oldest first.</summary>
    public IReadOnlyList<string> Names => _cash.ConvertAll(p => p.Key);

    public void Clear()
    {
        if (Type == CacheType.ByMemory)
        {
            _cash.Clear();
            return;
        }
        if (_cash.Count > _stackCount) _cash.RemoveRange(0, _cash.Count - _stackCount);
    }
}
