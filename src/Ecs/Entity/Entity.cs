using System.Text;

namespace PicturePuzzle.Ecs;

/// <summary>
/// A bag of components by index. Entity objects are never recycled: once destroyed, an entity
/// stays dead, so a stale reference can never reach a newer entity.
/// </summary>
public class Entity : IEntity
{
    public event EntityComponentChanged? OnComponentAdded;
    public event EntityComponentChanged? OnComponentRemoved;
    public event EntityComponentReplaced? OnComponentReplaced;
    public event EntityEvent? OnEntityReleased;
    public event EntityEvent? OnDestroyEntity;

    private IComponent?[] _components = Array.Empty<IComponent?>();
    private Stack<IComponent>[] _componentPools = Array.Empty<Stack<IComponent>>();
    private ContextInfo _contextInfo = new("Entity", Array.Empty<string>(), Array.Empty<Type>());
    private readonly HashSet<object> _owners = new(ReferenceEqualityComparer.Instance);

    private IComponent[]? _componentsCache;
    private int[]? _componentIndicesCache;
    private string? _toStringCache;

    public int totalComponents { get; private set; }
    public int creationIndex { get; private set; }
    public bool isEnabled { get; private set; }
    public ContextInfo contextInfo => _contextInfo;
    public Stack<IComponent>[] componentPools => _componentPools;

    /// <summary>Called once by the context that creates the entity.</summary>
    public void Initialize(int creationIndex, int totalComponents, Stack<IComponent>[] componentPools, ContextInfo contextInfo)
    {
        if (isEnabled || _components.Length != 0)
            throw new InvalidOperationException($"{this} is already initialized; entities are never reused.");
        this.creationIndex = creationIndex;
        this.totalComponents = totalComponents;
        _components = new IComponent?[totalComponents];
        _componentPools = componentPools;
        _contextInfo = contextInfo;
        isEnabled = true;
    }

    public void AddComponent(int index, IComponent component)
    {
        if (!isEnabled) throw new EntityIsNotEnabledException(this, $"add component '{_contextInfo.ComponentName(index)}' to");
        if (_components[index] != null) throw new EntityAlreadyHasComponentException(this, index, "add");

        _components[index] = component;
        ClearCaches();
        OnComponentAdded?.Invoke(this, index, component);
    }

    public void RemoveComponent(int index)
    {
        if (!isEnabled) throw new EntityIsNotEnabledException(this, $"remove component '{_contextInfo.ComponentName(index)}' from");
        if (_components[index] == null) throw new EntityDoesNotHaveComponentException(this, index, "remove");

        Replace(index, null);
    }

    public void ReplaceComponent(int index, IComponent? component)
    {
        if (!isEnabled) throw new EntityIsNotEnabledException(this, $"replace component '{_contextInfo.ComponentName(index)}' of");

        if (_components[index] != null) Replace(index, component);
        else if (component != null) AddComponent(index, component);
    }

    private void Replace(int index, IComponent? replacement)
    {
        var previous = _components[index]!;
        if (ReferenceEquals(replacement, previous))
        {
            OnComponentReplaced?.Invoke(this, index, previous, replacement);
            return;
        }

        _components[index] = replacement;
        _componentsCache = null;
        if (replacement != null)
        {
            OnComponentReplaced?.Invoke(this, index, previous, replacement);
        }
        else
        {
            _componentIndicesCache = null;
            _toStringCache = null;
            OnComponentRemoved?.Invoke(this, index, previous);
        }

        GetComponentPool(index).Push(previous);
    }

    public IComponent GetComponent(int index)
    {
        var component = (uint)index < (uint)_components.Length ? _components[index] : null;
        return component ?? throw new EntityDoesNotHaveComponentException(this, index, "get");
    }

    public bool HasComponent(int index) => (uint)index < (uint)_components.Length && _components[index] != null;

    public bool HasComponents(int[] indices)
    {
        foreach (var index in indices)
            if (!HasComponent(index)) return false;
        return true;
    }

    public bool HasAnyComponent(int[] indices)
    {
        foreach (var index in indices)
            if (HasComponent(index)) return true;
        return false;
    }

    public IComponent[] GetComponents()
    {
        if (_componentsCache != null) return _componentsCache;
        var list = new List<IComponent>();
        foreach (var component in _components)
            if (component != null) list.Add(component);
        return _componentsCache = list.ToArray();
    }

    public int[] GetComponentIndices()
    {
        if (_componentIndicesCache != null) return _componentIndicesCache;
        var list = new List<int>();
        for (var i = 0; i < _components.Length; i++)
            if (_components[i] != null) list.Add(i);
        return _componentIndicesCache = list.ToArray();
    }

    public void RemoveAllComponents()
    {
        _toStringCache = null;
        for (var i = 0; i < _components.Length; i++)
            if (_components[i] != null) Replace(i, null);
    }

    public Stack<IComponent> GetComponentPool(int index) => _componentPools[index] ??= new Stack<IComponent>();

    public IComponent CreateComponent(int index, Type type)
    {
        var pool = GetComponentPool(index);
        return pool.Count > 0 ? pool.Pop() : (IComponent)Activator.CreateInstance(type)!;
    }

    public T CreateComponent<T>(int index) where T : IComponent, new()
    {
        var pool = GetComponentPool(index);
        return pool.Count > 0 ? (T)pool.Pop() : new T();
    }

    public int retainCount => _owners.Count;
    public IReadOnlyCollection<object> owners => _owners;
    public bool IsRetainedBy(object owner) => _owners.Contains(owner);

    public void Retain(object owner)
    {
        if (!_owners.Add(owner)) throw new EntityIsAlreadyRetainedByOwnerException(this, owner);
        _toStringCache = null;
    }

    public void Release(object owner)
    {
        if (!_owners.Remove(owner)) throw new EntityIsNotRetainedByOwnerException(this, owner);
        _toStringCache = null;
        if (_owners.Count == 0) OnEntityReleased?.Invoke(this);
    }

    public void Destroy()
    {
        if (!isEnabled) throw new EntityIsNotEnabledException(this, "destroy");
        OnDestroyEntity?.Invoke(this);
    }

    /// <summary>The context's part of destroying: the entity is emptied and disabled for good.</summary>
    public void InternalDestroy()
    {
        isEnabled = false;
        RemoveAllComponents();
        OnComponentAdded = null;
        OnComponentReplaced = null;
        OnComponentRemoved = null;
        OnDestroyEntity = null;
    }

    public void RemoveAllOnEntityReleasedHandlers() => OnEntityReleased = null;

    private void ClearCaches()
    {
        _componentsCache = null;
        _componentIndicesCache = null;
        _toStringCache = null;
    }

    public override string ToString()
    {
        if (_toStringCache != null) return _toStringCache;
        var sb = new StringBuilder();
        sb.Append(_contextInfo.name).Append("Entity_").Append(creationIndex);
        if (!isEnabled && _components.Length != 0) sb.Append(" (destroyed)");
        sb.Append('(');
        var first = true;
        for (var i = 0; i < _components.Length; i++)
        {
            if (_components[i] == null) continue;
            if (!first) sb.Append(", ");
            sb.Append(_contextInfo.ComponentName(i));
            first = false;
        }
        sb.Append(')');
        return _toStringCache = sb.ToString();
    }
}
