namespace PicturePuzzle.Engine;

/// <summary>A pool of reusable objects: Get takes a free one or makes one, Release gives it back.</summary>
public sealed class ObjectPool<T> where T : class
{
    private readonly Stack<T> _free = new();
    private readonly Func<T> _create;
    private readonly Action<T>? _onGet;
    private readonly Action<T>? _onRelease;
    private readonly int _maxFree;

    public ObjectPool(Func<T> create, Action<T>? onGet = null, Action<T>? onRelease = null, int preload = 0, int maxFree = int.MaxValue)
    {
        _create = create;
        _onGet = onGet;
        _onRelease = onRelease;
        _maxFree = maxFree;
        for (var i = 0; i < preload; i++)
        {
            var item = create();
            onRelease?.Invoke(item);
            _free.Push(item);
        }
    }
    public int CreatedCount { get; private set; }

    public T Get()
    {
        T item;
        if (_free.Count > 0) item = _free.Pop();
        else
        {
            item = _create();
            CreatedCount++;
        }
        _onGet?.Invoke(item);
        return item;
    }

    /// <summary>Gives an object back; the most recently released is handed out next. Beyond the cap it is dropped.</summary>
    public void Release(T item)
    {
        _onRelease?.Invoke(item);
        if (_free.Count < _maxFree) _free.Push(item);
    }
}
