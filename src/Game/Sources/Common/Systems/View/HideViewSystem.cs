/// <summary>Hides or shows an entity's object through its <see cref="HideView"/>.</summary>
public sealed class HideViewSystem : ReactiveSystem<GameEntity>
{
    public HideViewSystem(Contexts contexts) : base(contexts.game) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.HideView.AddedOrRemoved());

    /// <summary>
    /// Without an instance there is no object to act on, and the later arrival of an instance does
    /// not trigger this system.
    /// </summary>
    protected override bool Filter(GameEntity entity) => entity.hasInstance;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities)
        {
            // Removing the component also triggers a pass, but it leaves the object as it was,
            // shown or hidden.
            if (!e.hasHideView) continue;
            var view = e.instance.value.GetOrAddComponent<HideView>();
            if (e.hideView.isHide) view.OnHide(e.hideView.isForce);
            else view.OnShow(e.hideView.isForce);
        }
    }
}
