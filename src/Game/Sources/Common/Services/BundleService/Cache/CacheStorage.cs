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
    private readonly List<long> _textureBytes = new();

    public CacheStorage(string key, CacheType type, int stackCount)
    {
        Key = key;
        Type = type;
        _stackCount = Math.Max(0, stackCount);
    }

    public string Key { get; }
    public CacheType Type { get; }
    public int Count => _cash.Count;

    /// <summary>Bytes of the decoded textures the stored assets hold; managed memory does not see them.</summary>
    public long TextureBytes
    {
        get
        {
            long sum = 0;
            foreach (var bytes in _textureBytes) sum += bytes;
            return sum;
        }
    }

    public void Add(string bundleName, object asset)
    {
        if (IsContainBundle(bundleName)) return;
        Log.Info($"[Cache] add {bundleName}");
        _cash.Add(new KeyValuePair<string, object>(bundleName, asset));
        _textureBytes.Add(TextureBytesOf(asset));
    }

    /// <summary>Four bytes a pixel for each texture a sprite or an object tree (its images and bundle data) holds, each texture once.</summary>
    internal static long TextureBytesOf(object asset)
    {
        var textures = new HashSet<ITexture>(ReferenceEqualityComparer.Instance);
        void Add(Sprite? sprite)
        {
            if (sprite != null) textures.Add(sprite.Texture);
        }
        void Walk(GameObject obj)
        {
            for (var i = 0; i < obj.ComponentCount; i++)
            {
                switch (obj.GetComponentAt(i))
                {
                    case Image image: Add(image.Sprite); break;
                    case BundleData data: foreach (var sprite in data.BundleSprites) Add(sprite); break;
                }
            }
            foreach (var child in obj.Transform.Children) Walk(child.GameObject);
        }
        switch (asset)
        {
            case Sprite sprite: Add(sprite); break;
            case GameObject root: Walk(root); break;
        }
        long bytes = 0;
        foreach (var t in textures) bytes += 4L * Math.Max(0, t.Width) * Math.Max(0, t.Height);
        return bytes;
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
            _textureBytes.Clear();
            return;
        }
        if (_cash.Count <= _stackCount) return;
        _cash.RemoveRange(0, _cash.Count - _stackCount);
        _textureBytes.RemoveRange(0, _textureBytes.Count - _stackCount);
    }
}
