/// <summary>A deck piece that came back out of a drag unmatched raises the one-frame miss event.</summary>
public sealed class OnMissPieceEventSystem : ReactiveSystem<GameEntity>
{
    public OnMissPieceEventSystem(Contexts contexts) : base(contexts.game) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.OutOfScrollItem.Removed());

    protected override bool Filter(GameEntity entity) => entity.hasInstance && !entity.hasMatched;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities)
        {
            e.isOnMissPieceEvent = true;
            Log.Debug("OnMissPieceEventSystem");
        }
    }
}
