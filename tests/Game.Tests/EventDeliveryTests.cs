/*
 * Checks when and to whom component changes are reported. Tests register a recording listener on
 * an entity, change components, then call Run on the frame, which executes the event systems and
 * afterwards the cleanup systems. Changes are gathered as they happen, but values, flags and
 * listeners are read only during the pass, and most tests probe the gap between those two moments.
 * Plain listeners hear about their own entity, while the Any listeners hear about other entities
 * too. The shared log keeps one text per call, so its order is the delivery order.
 */
namespace PicturePuzzle.Game.Tests;

public sealed class EventDeliveryTests
{
    private readonly Frame _frame = new();
    private readonly Log _log = new();
    private GameContext Game => _frame.game;

    [Fact]
    public void ListenersHearOnlyInTheEventPassOncePerEntityWithCurrentValues()
    {
        var e = Game.CreateEntity();
        e.AddSizeDeltaListener(_log);
        e.AddSizeDelta(new Vector2(1, 1));
        e.ReplaceSizeDelta(new Vector2(2, 2));
        e.ReplaceSizeDelta(new Vector2(3, 3));
        // Three changes have been made by now, but delivery waits for the pass.
        Assert.Empty(_log.calls);

        _frame.Run();
        Assert.Equal(new[] { "SizeDelta <3, 3>" }, _log.calls);

        // Nothing changed since the last pass, so the gathered entity must have been forgotten and
        // the count stays at one.
        _frame.Run();
        Assert.Single(_log.calls);
    }

    [Fact]
    public void EqualValuesAreDeliveredButARepeatedFlagIsNot()
    {
        var e = Game.CreateEntity();
        e.AddPositionListener(_log);
        e.AddShowScreenListener(_log);
        e.AddPosition(Vector3.One);
        e.isShowScreen = true;
        _frame.Run();

        // Replacing with an equal value still counts as a change, while setting a flag that is
        // already true does not. The second pass therefore adds only a Position call.
        e.ReplacePosition(Vector3.One);
        e.isShowScreen = true;
        _frame.Run();

        Assert.Equal(new[] { "Position <1, 1, 1>", "ShowScreen", "Position <1, 1, 1>" }, _log.calls);
    }

    [Fact]
    public void FlagClearedAndSetAgainBeforeThePassIsDeliveredOnce()
    {
        var e = Game.CreateEntity();
        e.AddShowScreenListener(_log);
        e.isShowScreen = true;
        // The entity is gathered once however often the flag flips, and the flag is set when the
        // pass looks, so one call results.
        e.isShowScreen = false;
        e.isShowScreen = true;
        _frame.Run();
        Assert.Equal(new[] { "ShowScreen" }, _log.calls);
    }

    [Fact]
    public void ChangesUndoneBeforeThePassAndRegistrationsDeliverNothing()
    {
        var a = Game.CreateEntity();
        a.AddPositionListener(_log);
        a.AddPosition(Vector3.One);
        // The change was gathered, but the pass finds no position left to report.
        a.RemovePosition();

        var b = Game.CreateEntity();
        b.AddPositionListener(_log);
        b.AddPosition(Vector3.One);
        // Here the value remains and the listener is gone, which silences the call just as well.
        b.RemovePositionListener(_log);
        _frame.Run();

        var c = Game.CreateEntity();
        c.AddPosition(Vector3.One);
        _frame.Run();
        // The pass before this line already used up the change. Registering does not replay the
        // current value.
        c.AddPositionListener(_log);
        _frame.Run();

        Assert.Empty(_log.calls);
    }

    [Fact]
    public void ListenerRegisteredAfterTheChangeButBeforeThePassHearsIt()
    {
        var e = Game.CreateEntity();
        e.AddImage(new Sprite(new PicturePuzzle.Engine.Headless.RecordingRenderer.Texture(1, 1)));
        // Listeners are looked up during the pass, so one added after the change is still in time.
        e.AddImageListener(_log);
        _frame.Run();
        Assert.Equal(new[] { "Image" }, _log.calls);
    }

    [Fact]
    public void AnyListenersHearEveryFlaggedEntityInGatherOrder()
    {
        var first = Game.CreateEntity();
        var second = Game.CreateEntity();
        var other = new Log();
        // This entity only carries the listener and is never flagged itself. The other listener
        // sits on an entity that is flagged too, and both must hear the same three calls.
        Game.CreateEntity().AddAnyOnMissPieceEventListener(_log);
        var both = Game.CreateEntity();
        both.AddAnyOnMissPieceEventListener(other);

        // Flags are set in a different order from creation, so the expected list shows that
        // delivery follows the order of the changes.
        second.isOnMissPieceEvent = true;
        first.isOnMissPieceEvent = true;
        both.isOnMissPieceEvent = true;
        _frame.Run();

        var expected = new[] { $"AnyMiss {second.CreationIndex}", $"AnyMiss {first.CreationIndex}", $"AnyMiss {both.CreationIndex}" };
        Assert.Equal(expected, _log.calls);
        Assert.Equal(expected, other.calls);
    }

    [Fact]
    public void AnyEventWithoutListenersAndAnUnregisteredListenerCallNobody()
    {
        var view = Game.CreateEntity();
        view.AddAnyHideScreenListener(_log);
        // Removing the last listener must also drop the listener component, which is why the group
        // is empty at the end.
        view.RemoveAnyHideScreenListener(_log);
        Game.CreateEntity().isHideScreen = true;
        _frame.Run();
        Assert.Empty(_log.calls);
        Assert.Empty(Game.GetGroup(GameMatcher.AnyHideScreenListener).GetEntities());
    }

    [Fact]
    public void ListenerListIsCopiedBeforeTheCalls()
    {
        var e = Game.CreateEntity();
        var late = new Log("late");
        var second = new Log("second");
        var first = new Log("first")
        {
            onDestroyed = entity =>
            {
                // The second listener is removed and the late one added while the calls are under
                // way. The copied list still holds the former and lacks the latter, so only the
                // second is called in this pass.
                entity.RemoveDestroyedListener(second);
                entity.AddDestroyedListener(late);
            },
        };
        var self = new Log("self");
        // A listener that removes itself must not make the loop skip its neighbour, so it is
        // registered first.
        self.onDestroyed = entity => entity.RemoveDestroyedListener(self);
        e.AddDestroyedListener(self);
        e.AddDestroyedListener(first);
        e.AddDestroyedListener(second);
        e.isDestroyed = true;
        _frame.Run();

        Assert.Equal(new[] { "self Destroyed" }, self.calls);
        Assert.Equal(new[] { "first Destroyed" }, first.calls);
        Assert.Equal(new[] { "second Destroyed" }, second.calls);
        Assert.Empty(late.calls);
    }

    [Fact]
    public void ChangeMadeByAListenerWaitsForItsSystemsNextPass()
    {
        var e = Game.CreateEntity();
        var writer = new Log
        {
            // Position comes after AnchorPosition and before SizeDelta in the pass.
            onPosition = entity =>
            {
                // The AnchorPosition system has already run in this pass, so this change is heard
                // in the second Run. SizeDelta is still to come and is heard in the first.
                entity.ReplaceAnchorPosition(new Vector3(9, 9, 0), true);
                entity.ReplaceSizeDelta(new Vector2(5, 5));
            },
        };
        e.AddPositionListener(writer);
        e.AddAnchorPositionListener(_log);
        e.AddSizeDeltaListener(_log);
        e.AddPosition(Vector3.Zero);

        _frame.Run();
        Assert.Equal(new[] { "SizeDelta <5, 5>" }, _log.calls);
        _frame.Run();
        Assert.Equal(new[] { "SizeDelta <5, 5>", "AnchorPosition <9, 9, 0> True" }, _log.calls);
    }

    [Fact]
    public void DestroyedListenersSeeTheEntityWholeAfterItsOtherEvents()
    {
        var e = Game.CreateEntity();
        e.AddContainsIn("GameScreen");
        bool stillIndexed = false;
        var log = new Log
        {
            onDestroyed = entity => stillIndexed = Game.GetEntitiesWithContainsIn("GameScreen").Contains(entity) && entity.hasPosition,
        };
        e.AddDestroyedListener(log);
        e.AddPositionListener(log);
        e.AddPosition(Vector3.One);
        e.isDestroyed = true;
        _frame.Run();

        Assert.Equal(new[] { "Position <1, 1, 1>", "Destroyed" }, log.calls);
        Assert.True(stillIndexed);
        // Disabled by the end of Run, yet whole during the callback: destruction has to come after
        // delivery.
        Assert.False(e.isEnabled);
    }

    [Fact]
    public void EventSystemsRunInTheirFixedOrder()
    {
        // The order is part of the behaviour: it decides whether a change made by a listener is
        // heard in the same pass or the next. A new event system needs its place in this list.
        string[] order = { "AnchorPosition", "ChallengeState", "AnyHiddenScreen", "AnyHideScreen", "HideView", "Image", "Instance",
            "AnyLevelCompleted", "MenuItemPreview", "MenuItemPreviewLocked", "MenuItemsRefresh", "AnyOnLivesDecreasedEvent",
            "AnyOnLivesIncreasedEvent", "AnyOnMissPieceEvent", "Parent", "Position", "Scale", "ScreenTabIndex", "AnySectionCompleted",
            "ShowScreen", "SizeDelta", "PreDestroyed", "Destroyed" };
        var systems = new GameEventSystems(new Contexts()).ExecuteSystems.Select(s => s.GetType().Name);
        Assert.Equal(order.Select(n => n + "EventSystem"), systems);
    }

    private sealed class Log : IPositionListener, ISizeDeltaListener, IAnchorPositionListener, IShowScreenListener, IImageListener,
        IDestroyedListener, IAnyOnMissPieceEventListener, IAnyHideScreenListener
    {
        private readonly string _prefix;

        /// <summary>
        /// A named log puts its name and a space before each entry, as in "first Destroyed".
        /// Without a name the entry is just "Destroyed".
        /// </summary>
        public Log(string prefix = "") => _prefix = prefix.Length == 0 ? "" : prefix + " ";

        public readonly List<string> calls = new();
        public Action<GameEntity>? onPosition;
        public Action<GameEntity>? onDestroyed;

        public void OnPosition(GameEntity entity, Vector3 value)
        {
            calls.Add(_prefix + "Position " + value);
            // The hook runs after the entry is stored, so anything it sets off is logged behind
            // the call that caused it.
            onPosition?.Invoke(entity);
        }

        public void OnSizeDelta(GameEntity entity, Vector2 value) => calls.Add(_prefix + "SizeDelta " + value);
        public void OnAnchorPosition(GameEntity entity, Vector3 value, bool back) => calls.Add($"{_prefix}AnchorPosition {value} {back}");
        public void OnShowScreen(GameEntity entity) => calls.Add(_prefix + "ShowScreen");
        public void OnImage(GameEntity entity, Sprite sprite) => calls.Add(_prefix + "Image");

        public void OnDestroyed(GameEntity entity)
        {
            calls.Add(_prefix + "Destroyed");
            onDestroyed?.Invoke(entity);
        }

        /// <summary>
        /// The creation index tells entities apart in the log, which matters where one listener
        /// hears about several.
        /// </summary>
        public void OnAnyOnMissPieceEvent(GameEntity entity) => calls.Add(_prefix + "AnyMiss " + entity.CreationIndex);
        public void OnAnyHideScreen(GameEntity entity) => calls.Add(_prefix + "AnyHide " + entity.CreationIndex);
    }
}
