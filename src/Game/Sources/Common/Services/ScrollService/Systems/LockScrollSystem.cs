/// <summary>Locks a list while one of its items is busy or code moves its content; the last change seen wins.</summary>
public sealed class LockScrollSystem : ReactiveSystem<GameEntity>
{
    private readonly GameContext _game;

    public LockScrollSystem(Contexts contexts) : base(contexts.game) => _game = contexts.game;

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.ScrollItemBusy.AddedOrRemoved(), GameMatcher.ScrollForceMoving.AddedOrRemoved());

    /// <summary>
    /// Lists carry the force-moving flag and items the busy flag, so both kinds of entity are let
    /// through.
    /// </summary>
    protected override bool Filter(GameEntity entity) => entity.hasScroll || entity.hasScrollItem;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities)
        {
            if (e.hasScroll)
            {
                // The flag's present value is used, not the change that triggered the run: a move
                // that starts and ends between two runs leaves the list unlocked.
                SetLocked(e, e.isScrollForceMoving);
                continue;
            }
            var scroll = _game.GetEntityWithScroll(e.scrollItem.name);
            // An item whose list is already gone has nothing to lock.
            if (scroll != null) SetLocked(scroll, e.isScrollItemBusy);
        }
    }

    private static void SetLocked(GameEntity scroll, bool locked)
    {
        var view = scroll.scroll.scrollView;
        if (locked)
        {
            Log.Debug("LockScrollSystem Lock");
            scroll.isLockScroll = true;
            // With the view disabled and unrestricted, neither dragging nor the elastic pull at
            // the edges competes with code that moves the content.
            view.MovementType = MovementType.Unrestricted;
            view.Enabled = false;
        }
        else
        {
            Log.Debug("LockScrollSystem UnLock");
            scroll.isLockScroll = false;
            // Unlocking sets Elastic outright; the movement type the view had before the lock is
            // not remembered.
            view.MovementType = MovementType.Elastic;
            view.Enabled = true;
        }
    }
}
