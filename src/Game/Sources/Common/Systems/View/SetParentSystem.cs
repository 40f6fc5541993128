/// <summary>Moves an entity's object under its parent and places it.</summary>
public sealed class SetParentSystem : ReactiveSystem<GameEntity>
{
    public SetParentSystem(Contexts contexts) : base(contexts.game) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.Parent.Added());

    /// <summary>
    /// A parent given before the view exists is not applied here; LoadAssetSystem uses it when it
    /// instantiates.
    /// </summary>
    protected override bool Filter(GameEntity entity) => entity.hasParent && entity.hasView;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities)
        {
            var t = e.view.value.GameObject?.Transform;
            if (t == null) continue;
            // The world position is kept through the move; the branches below then decide whether
            // it is overridden.
            t.SetParent(e.parent.value, true);
            // Scale is set on each reparenting, so an entity without a scale component goes back
            // to one.
            t.LocalScale = e.hasScale ? e.scale.value : Vector3.One;
            if (e.parent.isWorldPositions)
            {
                // The object stays where it is on screen, so the entity's anchored position is
                // brought in line with the transform under its new parent, not the other way
                // round.
                if (e.hasAnchorPosition)
                    e.ReplaceAnchorPosition(new Vector3(t.AnchoredPosition.X, t.AnchoredPosition.Y, 0));
            }
            else if (e.hasAnchorPosition)
            {
                // An anchored position wins over a plain position when the entity has both; its Z
                // is not used.
                var a = e.anchorPosition.value;
                t.AnchoredPosition = new Vector2(a.X, a.Y);
            }
            else if (e.hasPosition)
            {
                t.Position = e.position.value;
            }
        }
    }
}
