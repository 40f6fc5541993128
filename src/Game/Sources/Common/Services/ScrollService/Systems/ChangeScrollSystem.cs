/// <summary>Re-orders a list, numbers its slots and sizes its content.</summary>
public sealed class ChangeScrollSystem : ReactiveSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly List<GameEntity> _items = new();
    private readonly List<GameEntity> _preferred = new();

    public ChangeScrollSystem(Contexts contexts) : base(contexts.game) => _game = contexts.game;

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.ScrollItemBusy.Removed(), GameMatcher.ScrollItem.Added());

    protected override bool Filter(GameEntity entity) => entity.hasScrollItem;

    protected override void Execute(List<GameEntity> entities)
    {
        var name = entities[0].scrollItem.name;
        var scroll = _game.GetEntityWithScroll(name);
        _items.Clear();
        _items.AddRange(_game.GetEntitiesWithScrollItem(name));
        // The index is a set; creation order is the order the lists are built in.
        _items.Sort(static (a, b) => a.CreationIndex.CompareTo(b.CreationIndex));
        var result = Order(_items, _preferred);
        for (var i = 0; i < result.Count; i++) result[i].ReplaceScrollIndex(i);
        if (scroll != null) ScrollCommands.UpdateContainerSize(result.Count, scroll);
        _items.Clear();
        _preferred.Clear();
    }

    /// <summary>
    /// Drops dragged and matched items, takes out those with a preferred slot and inserts them back
    /// one by one in order of preference: negative at the front, inside the list at that place, else at the end.
    /// </summary>
    public static List<GameEntity> Order(List<GameEntity> items, List<GameEntity> preferred)
    {
        preferred.Clear();
        var w = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var e = items[i];
            if (e.isOutOfScrollItem || e.hasMatched) continue;
            if (e.hasScrollIndexPreffered) preferred.Add(e);
            else items[w++] = e;
        }
        items.RemoveRange(w, items.Count - w);
        // A stable sort: equal preferences keep their walk order.
        var ordered = preferred.OrderBy(static e => e.scrollIndexPreffered.value).ToList();
        foreach (var e in ordered)
        {
            var v = e.scrollIndexPreffered.value;
            if (v < 0) items.Insert(0, e);
            else if (v < items.Count) items.Insert(v, e);
            else items.Add(e);
        }
        return items;
    }
}
