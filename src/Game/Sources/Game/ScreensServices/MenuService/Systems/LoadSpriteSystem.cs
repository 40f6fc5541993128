/// <summary>Flags a tile once every one of its picture loads has succeeded.</summary>
public sealed class LoadSpriteSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _group;
    private readonly List<GameEntity> _buffer = new();

    public LoadSpriteSystem(Contexts contexts)
    {
        // Flagged tiles drop out, so a tile is not checked again until its flag is cleared.
        _group = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.LoadSpriteHandler).NoneOf(GameMatcher.LoadSpriteCompleted));
    }

    public void Execute()
    {
        if (_group.Count == 0) return;
        foreach (var e in _group.GetEntities(_buffer))
        {
            var list = e.loadSpriteHandler.responcesList;
            // An empty list would otherwise count as all succeeded.
            if (list.Count == 0) continue;
            var all = true;
            // One pending or failed load holds back the whole tile: with Lock succeeded and
            // Preview failed, neither is handed over and the tile keeps its present picture.
            foreach (var r in list)
                if (r.responce.Status != BundleResponseStatus.Succeeded) { all = false; break; }
            if (all) e.isLoadSpriteCompleted = true;
        }
    }
}
