/*
 * Stores components in one array slot per component index and reports changes through events.
 * AddComponent and Replace write the slot first and raise the event after, so listeners see the
 * new state. Replaced and removed components go to pools shared across the context, from which
 * CreateComponent takes them back. Separately, Retain and Release keep the list of owners, and
 * OnEntityReleased fires when the last one leaves. Destroy only raises an event; the context
 * answers it by calling RemoveAllComponents and InternalDestroy.
 */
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

    /// <summary>
    /// Used until Initialize, so that ToString and error messages work on a bare entity, which
    /// prints as EntityEntity_0().
    /// </summary>
    private static readonly ContextInfo _noContext = new("Entity", Array.Empty<string>(), Array.Empty<Type>());

    // Kept small on purpose: iteration over many entities is bound by the memory each one spans.
    private IComponent?[] _components = Array.Empty<IComponent?>();
    private Stack<IComponent>[] _componentPools = Array.Empty<Stack<IComponent>>();
    private ContextInfo _contextInfo = _noContext;
    // Holders are few (the context, a handful of groups, indices and systems): the first two sit
    // inline, the rest in a small array, which beats a set at these sizes.
    private object? _owner0;
    private object? _owner1;
    private object[]? _moreOwners;
    private int _ownerCount;

    public int TotalComponents => _components.Length;
    public int CreationIndex { get; private set; }
    public bool isEnabled { get; private set; }
    public ContextInfo ContextInfo => _contextInfo;

    /// <summary>Called once by the context that creates the entity.</summary>
    public void Initialize(int creationIndex, int totalComponents, Stack<IComponent>[] componentPools, ContextInfo contextInfo)
    {
        // A destroyed entity keeps its emptied array, so the length check turns it away just as
        // isEnabled does a live one.
        if (isEnabled || _components.Length != 0)
            throw new InvalidOperationException($"{this} is already initialized; entities are never reused.");
        this.CreationIndex = creationIndex;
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
        OnComponentAdded?.Invoke(this, index, component);
    }

    public void RemoveComponent(int index)
    {
        if (!isEnabled) throw new EntityIsNotEnabledException(this, $"remove component '{_contextInfo.ComponentName(index)}' from");
        if (_components[index] == null) throw new EntityDoesNotHaveComponentException(this, index, "remove");

        Replace(index, null);
    }

    /// <summary>
    /// Covers four cases: an occupied slot is swapped, or emptied when component is null; an empty
    /// slot gets a plain add, or nothing at all when component is null.
    /// </summary>
    public void ReplaceComponent(int index, IComponent? component)
    {
        if (!isEnabled) throw new EntityIsNotEnabledException(this, $"replace component '{_contextInfo.ComponentName(index)}' of");

        if (_components[index] != null) Replace(index, component);
        else if (component != null) AddComponent(index, component);
    }

    private void Replace(int index, IComponent? replacement)
    {
        var previous = _components[index]!;
        // Setting the same instance again still raises the event, so a component changed in place
        // can be announced. It must not reach the pool, as it is still in use.
        if (ReferenceEquals(replacement, previous))
        {
            OnComponentReplaced?.Invoke(this, index, previous, replacement);
            return;
        }

        _components[index] = replacement;
        if (replacement != null) OnComponentReplaced?.Invoke(this, index, previous, replacement);
        else OnComponentRemoved?.Invoke(this, index, previous);

        // Pooled only after the event, so a listener that calls CreateComponent is not handed the
        // component it is being told about. Do not keep the previous component beyond the event,
        // since a later CreateComponent may reuse it.
        GetComponentPool(index).Push(previous);
    }

    public IComponent GetComponent(int index)
    {
        // The cast to uint checks both ends at once: -1 becomes 4294967295, fails the comparison
        // and ends in the exception below rather than an index error.
        var component = (uint)index < (uint)_components.Length ? _components[index] : null;
        return component ?? throw new EntityDoesNotHaveComponentException(this, index, "get");
    }

    public bool HasComponent(int index) => (uint)index < (uint)_components.Length && _components[index] != null;

    /// <summary>
    /// An empty array gives true, as no index fails the test.
    /// </summary>
    public bool HasComponents(int[] indices)
    {
        foreach (var index in indices)
            if (!HasComponent(index)) return false;
        return true;
    }

    /// <summary>
    /// An empty array gives false, the opposite of HasComponents.
    /// </summary>
    public bool HasAnyComponent(int[] indices)
    {
        foreach (var index in indices)
            if (HasComponent(index)) return true;
        return false;
    }

    /// <summary>
    /// Goes through Replace rather than RemoveComponent, which would throw once InternalDestroy has
    /// cleared isEnabled.
    /// </summary>
    public void RemoveAllComponents()
    {
        for (var i = 0; i < _components.Length; i++)
            if (_components[i] != null) Replace(i, null);
    }

    public Stack<IComponent> GetComponentPool(int index) => _componentPools[index] ??= new Stack<IComponent>();

    /// <summary>
    /// A pooled component still holds its old field values, so the caller must set them before
    /// adding it. The index must belong to T, or the cast of a pooled component fails.
    /// </summary>
    public T CreateComponent<T>(int index) where T : IComponent, new()
    {
        var pool = GetComponentPool(index);
        return pool.Count > 0 ? (T)pool.Pop() : new T();
    }

    public int RetainCount => _ownerCount;

    /// <summary>
    /// Builds a new list on every read, so it is a snapshot that later Retain and Release calls do
    /// not change.
    /// </summary>
    public IReadOnlyCollection<object> Owners
    {
        get
        {
            var list = new List<object>(_ownerCount);
            for (var i = 0; i < _ownerCount; i++) list.Add(OwnerAt(i));
            return list;
        }
    }

    public bool IsRetainedBy(object owner) => IndexOfOwner(owner) >= 0;

    /// <summary>
    /// Owners are compared by reference and may hold the entity only once; the same object must be
    /// passed to Release.
    /// </summary>
    public void Retain(object owner)
    {
        if (IndexOfOwner(owner) >= 0) throw new EntityIsAlreadyRetainedByOwnerException(this, owner);
        SetOwnerAt(_ownerCount, owner);
        _ownerCount++;
    }

    public void Release(object owner)
    {
        var i = IndexOfOwner(owner);
        if (i < 0) throw new EntityIsNotRetainedByOwnerException(this, owner);
        _ownerCount--;
        // The last owner fills the gap: with A, B and C, releasing A leaves C, B. The freed slot
        // is then nulled so that it keeps no owner alive.
        SetOwnerAt(i, OwnerAt(_ownerCount));
        SetOwnerAt(_ownerCount, null);
        if (_ownerCount == 0) OnEntityReleased?.Invoke(this);
    }

    private object OwnerAt(int i) => i switch
    {
        0 => _owner0!,
        1 => _owner1!,
        _ => _moreOwners![i - 2],
    };

    private void SetOwnerAt(int i, object? owner)
    {
        switch (i)
        {
            case 0:
                _owner0 = owner;
                break;
            case 1:
                _owner1 = owner;
                break;
            default:
                // Starts with four slots and doubles: the seventh owner has i = 6, and 6 - 2
                // equals the length 4, so the array grows to 8.
                if (_moreOwners == null) _moreOwners = new object[4];
                else if (i - 2 == _moreOwners.Length) Array.Resize(ref _moreOwners, _moreOwners.Length * 2);
                _moreOwners[i - 2] = owner!;
                break;
        }
    }

    private int IndexOfOwner(object owner)
    {
        if (_ownerCount > 0 && ReferenceEquals(_owner0, owner)) return 0;
        if (_ownerCount > 1 && ReferenceEquals(_owner1, owner)) return 1;
        for (var i = 2; i < _ownerCount; i++)
            if (ReferenceEquals(_moreOwners![i - 2], owner)) return i;
        return -1;
    }

    public void Destroy()
    {
        if (!isEnabled) throw new EntityIsNotEnabledException(this, "destroy");
        OnDestroyEntity?.Invoke(this);
    }

    /// <summary>The context's part of destroying: the entity is emptied and disabled for good.</summary>
    public void InternalDestroy()
    {
        // Disabled first, so listeners of the sweep below cannot add components. The sweep catches
        // any that listeners added during the context's earlier RemoveAllComponents.
        isEnabled = false;
        RemoveAllComponents();
        // OnEntityReleased is left alone, because a destroyed entity that still has owners must
        // report the last Release to its context.
        OnComponentAdded = null;
        OnComponentReplaced = null;
        OnComponentRemoved = null;
        OnDestroyEntity = null;
    }

    public void RemoveAllOnEntityReleasedHandlers() => OnEntityReleased = null;

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append(_contextInfo.name).Append("Entity_").Append(CreationIndex);
        // An entity that was never initialized has no slots, so it is not shown as destroyed.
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
        return sb.ToString();
    }
}
