/// <summary>Hands the loaded pictures that are to be shown to the tile and drops its requests.</summary>
public sealed class MenuPreviewLoadedSystem : ReactiveSystem<GameEntity>
{
    public MenuPreviewLoadedSystem(Contexts contexts) : base(contexts.game) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.LoadSpriteCompleted.Added());

    /// <summary>
    /// The tile may have lost its view or its requests between being flagged and this reaction, so
    /// all of it is checked again.
    /// </summary>
    protected override bool Filter(GameEntity entity) =>
        entity.isLoadSpriteCompleted && entity.hasLoadSpriteHandler && entity.hasLoadFirebaseSpriteHandler && entity.hasFromPool && entity.hasView;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities)
        {
            var wanted = e.loadFirebaseSpriteHandler.descs;
            // Responses and requests are paired by placeholder, not by position in the lists.
            foreach (var r in e.loadSpriteHandler.responcesList)
                foreach (var w in wanted)
                {
                    // A picture loaded ahead is skipped here: a just-next level wants Lock to show
                    // and Preview only to be cached, so only the locked picture reaches the tile.
                    if (w.placeHolder != r.placeHolder || !w.isToImageOnComplete || r.responce.Result is not { } sprite) continue;
                    if (w.placeHolder == PlaceHolder.Lock) e.ReplaceMenuItemPreviewLocked(sprite);
                    else e.ReplaceMenuItemPreview(sprite);
                }
            // Both are removed together; if the request stayed, LoadFirebaseSpriteSystem would
            // start the same loads again.
            e.RemoveLoadSpriteHandler();
            e.RemoveLoadFirebaseSpriteHandler();
            // Cleared so that the next finished load raises the Added trigger anew.
            e.isLoadSpriteCompleted = false;
        }
    }
}
