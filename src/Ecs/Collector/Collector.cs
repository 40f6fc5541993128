/*
 * Turns group events into a list that can be read later. The constructor pairs groups with event
 * kinds by position and subscribes at once; from then on AddEntity runs inside the groups' events
 * and gathers. A reader walks CollectedEntities and then calls ClearCollectedEntities, since only
 * that call or Deactivate empties the list. Gathered entities are retained under this collector,
 * so one destroyed meanwhile stays tracked by its context until the clear.
 */
namespace PicturePuzzle.Ecs;

/// <summary>
/// Gathers the entities on which its groups' events happened, each once, in first-gathered
/// order, and holds them until cleared.
/// </summary>
public sealed class Collector<TEntity> : ICollector<TEntity> where TEntity : class, IEntity
{
    private readonly IGroup<TEntity>[] _groups;
    private readonly GroupEvent[] _groupEvents;
    private readonly HashSet<TEntity> _collected = new(ReferenceEqualityComparer.Instance);
    private readonly List<TEntity> _ordered = new();
    private readonly GroupChanged<TEntity> _addEntityCache;
    private bool _active;

    public Collector(IGroup<TEntity> group, GroupEvent groupEvent)
        : this(new[] { group }, new[] { groupEvent })
    {
    }

    public Collector(IGroup<TEntity>[] groups, GroupEvent[] groupEvents)
    {
        if (groups.Length != groupEvents.Length) throw new CollectorException(groups.Length, groupEvents.Length);
        // The arrays are kept, not copied, and paired by index, so the caller must not change them
        // afterwards.
        _groups = groups;
        _groupEvents = groupEvents;
        _addEntityCache = AddEntity;
        Activate();
    }

    public int Count => _ordered.Count;
    public IReadOnlyList<TEntity> CollectedEntities => _ordered;

    public void Activate()
    {
        if (_active) return;
        _active = true;
        for (var i = 0; i < _groups.Length; i++)
        {
            var group = _groups[i];
            switch (_groupEvents[i])
            {
                case GroupEvent.Added:
                    group.OnEntityAdded += _addEntityCache;
                    break;
                case GroupEvent.Removed:
                    group.OnEntityRemoved += _addEntityCache;
                    break;
                case GroupEvent.AddedOrRemoved:
                    group.OnEntityAdded += _addEntityCache;
                    group.OnEntityRemoved += _addEntityCache;
                    break;
            }
        }
    }

    /// <summary>
    /// Also releases and drops what was gathered, so read the entities before this call. Activate
    /// can start gathering again with an empty list.
    /// </summary>
    public void Deactivate()
    {
        if (!_active) return;
        _active = false;
        // Both handlers are taken off whatever the event kind was, as removing a handler that was
        // never added does nothing.
        foreach (var group in _groups)
        {
            group.OnEntityAdded -= _addEntityCache;
            group.OnEntityRemoved -= _addEntityCache;
        }
        ClearCollectedEntities();
    }

    public void ClearCollectedEntities()
    {
        if (_ordered.Count == 0) return;
        foreach (var entity in _ordered) entity.Release(this);
        _ordered.Clear();
        _collected.Clear();
    }

    private void AddEntity(IGroup<TEntity> group, TEntity entity, int index, IComponent component)
    {
        // An entity added, removed and added again before a clear is stored and retained once; a
        // second Retain by the same owner would throw.
        if (!_collected.Add(entity)) return;
        entity.Retain(this);
        _ordered.Add(entity);
    }

    public override string ToString() => "Collector(" + string.Join(", ", _groups.Select(g => g.ToString())) + ")";
}
