/// <summary>
/// Pools of view objects for long lists: an item borrows an object while it is near the visible
/// part of its list and gives it back when it moves away. Pools are made once and never grow.
/// </summary>
public sealed class PoolService
{
    /// <summary>Where a lent object waits until its item's slot places it: far outside the visible area.</summary>
    public static readonly Vector3 SpawnPosition = new(-100000, -100000, 0);

    private readonly Dictionary<string, RectTransform> _poolContainers = new();
    private readonly Dictionary<string, Stack<GameObject>> _freeObject = new();

    public int FreeCount(string poolKey) => _freeObject.TryGetValue(poolKey, out var free) ? free.Count : 0;

    public RectTransform? GetContainer(string poolKey) => _poolContainers.GetValueOrDefault(poolKey);

    public void InitPool(string poolKey, GameObject template, int preloadCount)
    {
        if (_poolContainers.ContainsKey(poolKey))
        {
            Log.Warning($"PoolService: pool {poolKey} is already initialized");
            return;
        }
        var container = new GameObject(poolKey);
        EngineLoop.Current?.Scene.Add(container);
        var poolEntity = C.Game.CreateEntity();
        poolEntity.AddView(container.AddComponent<View>());
        poolEntity.AddPool(poolKey, template, preloadCount, container.Transform);
        _poolContainers[poolKey] = container.Transform;
        _freeObject[poolKey] = new Stack<GameObject>(Math.Max(0, preloadCount));
        Preload(poolEntity);
    }

    private void Preload(GameEntity poolEntity)
    {
        for (var i = 0; i < poolEntity.pool.preloadCount; i++) CreateObject(poolEntity);
    }

    private void CreateObject(GameEntity poolEntity)
    {
        var pool = poolEntity.pool;
        var copy = GameObject.Instantiate(pool.prefab, pool.container, keepName: true);
        copy.SetActive(false);
        _freeObject[pool.key].Push(copy);
    }

    /// <summary>Lends an object of the pool to the entity under the container; false (and a warning) when none is free.</summary>
    public bool SpawnFromPool(GameEntity entity, string poolKey, RectTransform toContainer)
    {
        var obj = SpawnObject(poolKey, toContainer);
        if (obj == null) return false;
        var view = obj.GetComponent<IView>() ?? (obj.GetComponent<Graphic>() != null ? obj.AddComponent<CanvasView>() : obj.AddComponent<View>());
        entity.ReplaceView(view);
        entity.ReplaceFromPool(poolKey, toContainer, obj);
        return true;
    }

    private GameObject? SpawnObject(string poolKey, RectTransform toContainer)
    {
        if (!_freeObject.TryGetValue(poolKey, out var free))
        {
            Log.Warning($"PoolService: no pool {poolKey}");
            return null;
        }
        if (free.Count == 0)
        {
            // The lists keep their views within the pool's size; an item past it simply shows no view.
            Log.Warning($"PoolService: pool {poolKey} has no free object");
            return null;
        }
        var obj = free.Pop();
        if (obj.IsLinkedToEntity()) Log.Warning($"spawned {obj} still has link");
        obj.Transform.Position = SpawnPosition;
        obj.Transform.SetParent(toContainer, false);
        obj.SetActive(true);
        return obj;
    }

    /// <summary>Starts the hand-back; the object is free again once the view-removal system has unlinked it.</summary>
    public void DespawnToPool(GameEntity entity)
    {
        if (!entity.hasFromPool)
        {
            Log.Warning($"PoolService: {entity} holds no pooled object");
            return;
        }
        var fromPool = entity.fromPool;
        if (!_poolContainers.TryGetValue(fromPool.poolKey, out var container)) return;
        fromPool.gameObject.SetActive(false);
        fromPool.gameObject.Transform.SetParent(container, false);
        entity.isViewMarkedToRemove = true;
    }

    public void DespawnAllToPool(string poolKey)
    {
        foreach (var e in C.Game.GetEntitiesWithFromPool(poolKey).ToArray()) DespawnToPool(e);
    }

    public void FreeObject(GameEntity entity)
    {
        if (!entity.hasFromPool) return;
        DespawnObject(entity);
        entity.RemoveFromPool();
    }

    private void DespawnObject(GameEntity entity)
    {
        var fromPool = entity.fromPool;
        if (!_freeObject.TryGetValue(fromPool.poolKey, out var free)) return;
        var obj = fromPool.gameObject;
        if (obj.IsDestroyed) return;
        free.Push(obj);
        obj.SetActive(false);
        obj.Transform.SetParent(_poolContainers[fromPool.poolKey], false);
    }
}

public static class CleanCodeExt
{
    public static bool IsSpawndedFromPool(this GameEntity entity) => entity.hasFromPool;
}
