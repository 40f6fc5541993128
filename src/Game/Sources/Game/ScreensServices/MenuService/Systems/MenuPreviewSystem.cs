/// <summary>A tile that took a pooled view gets its button, the placeholder picture and the picture loads its state needs.</summary>
public sealed class MenuPreviewSystem : ReactiveSystem<GameEntity>
{
    public MenuPreviewSystem(Contexts contexts) : base(contexts.game) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.ViewLinked.Added());

    protected override bool Filter(GameEntity entity) => entity.isMenuItem && entity.hasFromPool && entity.hasView;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities)
        {
            var d = e.levelDesc.value;
            Log.Debug($"From pool {e.scrollItem.index} {e}");
            e.ReplaceButton(EGameCommand.MenuItem, EScreenState.MenuScreen, true, [d]);
            if (C.Config.uiConfig.menuLevelPreview is { } placeholder) e.ReplaceMenuItemPreview(placeholder);
            e.ReplaceLoadFirebaseSpriteHandler(Wanted(d));
        }
    }

    /// <summary>The loads a tile's state needs, in the order they are started.</summary>
    public static List<FirebaseSpriteDesc> Wanted(ProgressService.BaseLevelDesc d)
    {
        var list = new List<FirebaseSpriteDesc>(2);
        var unlockAll = C.Services.ProgressService.Entities.TestUnlockLevelsEnt.toggle.value;
        if (!d.IsCompleted && !unlockAll)
        {
            list.Add(FirebaseSpriteDesc.Lock(d, true));
            // Loaded ahead, so the picture is cached by the time the level is finished.
            if (d.IsJustNext() || d.IsSkipped) list.Add(FirebaseSpriteDesc.Preview(d, false));
        }
        else
        {
            if (d.IsJustCompleted()) list.Add(FirebaseSpriteDesc.Lock(d, true));
            list.Add(FirebaseSpriteDesc.Preview(d, true));
        }
        return list;
    }
}
