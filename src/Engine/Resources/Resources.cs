namespace PicturePuzzle.Engine;

/// <summary>What a provider may use to decode what it serves.</summary>
public sealed class ResourceContext
{
    internal ResourceContext(IRenderer renderer, IAudioDevice audio)
    {
        this.Renderer = renderer;
        this.Audio = audio;
    }

    public IRenderer Renderer { get; }
    public IAudioDevice Audio { get; }
    /// <summary>Textures load at half width and height (small devices).</summary>
    public bool HalfResolutionTextures { get; internal set; }
}

/// <summary>Serves resources by path ("Screens/MenuScreen", "Sounds/click"); null when it has none.</summary>
public interface IResourceProvider
{
    object? Load(string path, Type type, ResourceContext context);
}

/// <summary>A load in flight; it completes in a later frame than the one that asked.</summary>
public sealed class ResourceRequest<T> where T : class
{
    internal ResourceRequest(string path) => this.Path = path;

    public string Path { get; }
    public bool IsDone { get; internal set; }
    /// <summary>The loaded asset; null when nothing is at the path.</summary>
    public T? Asset { get; internal set; }
    public event Action<ResourceRequest<T>>? Completed;

    internal void Complete(T? value)
    {
        Asset = value;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>
/// Resources by path. The first provider that answers wins; answers are cached while someone
/// holds them. Asynchronous loads complete no earlier than the next frame, also when cached.
/// </summary>
public sealed class Resources
{
    private readonly List<IResourceProvider> _providers = new();
    private readonly Dictionary<(string, Type), Entry> _cache = new();
    private readonly List<IPending> _pending = new();
    private readonly List<IPending> _due = new();
    private readonly Action<Exception> _report;
    private readonly Func<int> _frame;

    private sealed class Entry(object asset, IDisposable? backing)
    {
        public readonly WeakReference<object> Asset = new(asset);
        public readonly IDisposable? Backing = backing;
    }

    internal Resources(ResourceContext context, Func<int> frame, Action<Exception> report)
    {
        this.Context = context;
        _frame = frame;
        _report = report;
    }

    public ResourceContext Context { get; }

    public bool HalfResolutionTextures
    {
        get => Context.HalfResolutionTextures;
        set => Context.HalfResolutionTextures = value;
    }

    public void AddProvider(IResourceProvider provider) => _providers.Add(provider);

    /// <summary>Loads at once; null when no provider has the path. For settings assets and text.</summary>
    public T? Load<T>(string path) where T : class
    {
        var key = (path, typeof(T));
        if (_cache.TryGetValue(key, out var entry) && entry.Asset.TryGetTarget(out var cached)) return (T)cached;
        foreach (var provider in _providers)
        {
            object? found;
            try
            {
                found = provider.Load(path, typeof(T), Context);
            }
            catch (Exception e)
            {
                Log.Error("Resources", $"Loading {path} failed: {e.Message}");
                _report(e);
                continue;
            }
            if (found is not T asset) continue;
            _cache[key] = new Entry(asset, (asset as Sprite)?.Texture ?? (IDisposable?)(asset as AudioClip)?.Sound);
            return asset;
        }
        return null;
    }

    /// <summary>Starts a load that completes in a later frame; <paramref name="done"/> runs on completion.</summary>
    public ResourceRequest<T> LoadAsync<T>(string path, Action<T?>? done = null) where T : class
    {
        var request = new ResourceRequest<T>(path);
        if (done != null) request.Completed += r => done(r.Asset);
        _pending.Add(new Pending<T>(this, request, _frame()));
        return request;
    }

    /// <summary>Drops a cached asset; its texture or sound is released.</summary>
    public void Unload(string path)
    {
        List<(string, Type)>? keys = null;
        foreach (var (key, entry) in _cache)
        {
            if (key.Item1 != path) continue;
            entry.Backing?.Dispose();
            (keys ??= new()).Add(key);
        }
        if (keys != null) foreach (var k in keys) _cache.Remove(k);
    }

    /// <summary>Releases the textures and sounds of assets nobody refers to any more.</summary>
    public int UnloadUnusedAssets()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var dead = new List<(string, Type)>();
        foreach (var (key, entry) in _cache)
        {
            if (entry.Asset.TryGetTarget(out _)) continue;
            entry.Backing?.Dispose();
            dead.Add(key);
        }
        foreach (var k in dead) _cache.Remove(k);
        return dead.Count;
    }

    internal void CompleteDue()
    {
        if (_pending.Count == 0) return;
        var frame = _frame();
        _due.Clear();
        var kept = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Frame < frame) _due.Add(_pending[i]);
            else _pending[kept++] = _pending[i];
        }
        if (_due.Count == 0) return;
        _pending.RemoveRange(kept, _pending.Count - kept);
        foreach (var p in _due)
        {
            try { p.Complete(); }
            catch (Exception e) { _report(e); }
        }
        _due.Clear();
    }

    private interface IPending
    {
        int Frame { get; }
        void Complete();
    }

    private sealed class Pending<T>(Resources owner, ResourceRequest<T> request, int frame) : IPending where T : class
    {
        public int Frame { get; } = frame;
        public void Complete() => request.Complete(owner.Load<T>(request.Path));
    }
}
