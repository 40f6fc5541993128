/*
 * Checks the point within a frame at which destroyed entities and one-frame signal flags go away.
 * Tests build a Frame, flag entities, then either step Execute and Cleanup by hand to look between
 * the phases, or call Run for a whole frame and count what the listeners heard. Execute has to
 * come before Cleanup: a flagged entity stays visible to execute systems and is removed
 * afterwards. Systems added by a test join the end of the frame's list, so they act after those
 * already there.
 */
namespace PicturePuzzle.Game.Tests;

public sealed class CleanupPhaseTests
{
    [Fact]
    public void FlaggedEntitiesLiveThroughTheExecutePhaseAndGoInCleanup()
    {
        // Filled by the added system during Execute, so it shows what a late system of the same
        // frame can still find.
        GameEntity? seenLater = null;
        var frame = new Frame();
        frame.systems.Add(new ActionSystem(() => seenLater = frame.game.GetEntitiesWithContainsIn("GameScreen").SingleOrDefault()));
        var e = frame.game.CreateEntity();
        e.AddContainsIn("GameScreen");
        e.isDestroyed = true;
        // Raising the flag again has to be harmless: the entity is still expected to go once, in
        // one Cleanup.
        e.isDestroyed = true;

        frame.systems.Execute();
        Assert.Same(e, seenLater);
        Assert.True(e.isEnabled);

        frame.systems.Cleanup();
        Assert.False(e.isEnabled);
        Assert.Empty(frame.game.GetEntitiesWithContainsIn("GameScreen"));
        Assert.Empty(frame.game.GetGroup(GameMatcher.Destroyed).GetEntities());
        Assert.Equal(0, frame.game.count);
    }

    [Fact]
    public void OneFrameFlagsAreClearedAndRaiseAgainWhenSetAgain()
    {
        var frame = new Frame();
        var tiles = Enumerable.Range(0, 3).Select(_ => frame.game.CreateEntity()).ToList();
        var refreshes = new Counter();
        foreach (var t in tiles)
        {
            t.AddMenuItemsRefreshListener(refreshes);
            t.isMenuItemsRefresh = true;
        }
        var core = frame.game.CreateEntity();
        core.isOnLivesDecreasedEvent = true;
        core.isOnLivesIncreasedEvent = true;
        core.isOnMissPieceEvent = true;

        frame.Run();
        // Three tiles with one listener entry each give three calls on the same counter.
        Assert.Equal(3, refreshes.count);
        Assert.All(tiles, t => Assert.False(t.isMenuItemsRefresh));
        Assert.False(core.isOnLivesDecreasedEvent || core.isOnLivesIncreasedEvent || core.isOnMissPieceEvent);

        tiles[0].isMenuItemsRefresh = true;
        frame.Run();
        // The count goes from 3 to 4 because one tile was flagged again; the other two would add
        // to it if their flags had outlived the first frame.
        Assert.Equal(4, refreshes.count);
    }

    [Fact]
    public void DestructionComesFirstAndTakesTheSignalsWithIt()
    {
        var frame = new Frame();
        var cleanup = new GameCleanupSystems(frame.contexts);
        // The order is part of the check: an entity destroyed first leaves the signal groups, so
        // the removal systems behind it do not meet it.
        Assert.Equal(new[] { "DestroyDestroyedGameSystem", "RemoveMenuItemsRefreshGameSystem", "RemoveOnMissPieceEventGameSystem",
                "RemoveOnLivesIncreasedEventGameSystem", "RemoveOnLivesDecreasedEventGameSystem" },
            cleanup.CleanupSystems.Select(s => s.GetType().Name));
        Assert.Empty(cleanup.ExecuteSystems);

        var e = frame.game.CreateEntity();
        e.isOnMissPieceEvent = true;
        e.isDestroyed = true;
        frame.Run();
        Assert.False(e.isEnabled);
        Assert.Empty(frame.game.GetGroup(GameMatcher.OnMissPieceEvent).GetEntities());
    }

    [Fact]
    public void AFlagSetAfterTheEventPassIsClearedInTheSameFrameUndelivered()
    {
        // The lambda reads this variable when it runs, not when it is created, so null means the
        // system does nothing.
        GameEntity? piece = null;
        var frame = new Frame();
        // Stands for the wait systems that run after the event and cleanup groups.
        frame.systems.Add(new ActionSystem(() =>
        {
            if (piece != null) piece.isOnMissPieceEvent = true;
        }));
        var heard = new Counter();
        frame.game.CreateEntity().AddAnyOnMissPieceEventListener(heard);
        piece = frame.game.CreateEntity();

        frame.Run();
        Assert.False(piece.isOnMissPieceEvent);
        // Stops the system raising the flag again, so a call in the second frame could come only
        // from a flag left over from the first.
        piece = null;
        frame.Run();

        Assert.Equal(0, heard.count);
    }

    [Fact]
    public void AFlagSetBetweenFramesSurvivesUntilTheNextFramesCleanup()
    {
        var frame = new Frame();
        var heard = new Counter();
        frame.game.CreateEntity().AddAnyOnMissPieceEventListener(heard);
        // An empty frame goes first, so the flag below is set between two frames and not before
        // the first.
        frame.Run();

        var piece = frame.game.CreateEntity();
        piece.isOnMissPieceEvent = true;
        Assert.True(piece.isOnMissPieceEvent);

        frame.Run();
        Assert.Equal(1, heard.count);
        Assert.False(piece.isOnMissPieceEvent);
    }

    [Fact]
    public void AnEntityDestroyedByAnotherDestructionIsSkipped()
    {
        var frame = new Frame();
        var a = frame.game.CreateEntity();
        var b = frame.game.CreateEntity();
        a.isDestroyed = true;
        b.isDestroyed = true;
        // Destroys b from inside the removal of a, while cleanup is still working through the
        // flagged entities. The isEnabled test keeps the handler from destroying b a second time
        // if b went first.
        frame.game.GetGroup(GameMatcher.Destroyed).OnEntityRemoved += (_, entity, _, _) =>
        {
            if (ReferenceEquals(entity, a) && b.isEnabled) b.Destroy();
        };

        frame.Run();

        Assert.False(a.isEnabled);
        Assert.False(b.isEnabled);
    }

    /// <summary>
    /// Both callbacks raise the same number, so a test should register a counter for one kind of
    /// signal if it wants to tell them apart.
    /// </summary>
    private sealed class Counter : IMenuItemsRefreshListener, IAnyOnMissPieceEventListener
    {
        public int count;
        public void OnMenuItemsRefresh(GameEntity entity) => count++;
        public void OnAnyOnMissPieceEvent(GameEntity entity) => count++;
    }
}
