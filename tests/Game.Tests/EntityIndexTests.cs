/*
 * Checks how the game context finds entities by component value. The lookup tests create entities
 * in a private holder, which xUnit makes anew for each test, change their components and query at
 * once. No system runs in between, so an index has to follow a change the moment it is made. Some
 * lookups return a set of entities, others a single entity or null. The remaining tests cover the
 * shared holder and the list of contexts.
 */
namespace PicturePuzzle.Game.Tests;

public sealed class EntityIndexTests
{
    private readonly Contexts _contexts = new();
    private GameContext Game => _contexts.game;

    [Fact]
    public void SharedHolderIsMadeOnceWithTwelveGameIndices()
    {
        Assert.Same(Contexts.sharedInstance, Contexts.sharedInstance);
        string[] names = { "ContainsIn", "DeckPiece", "FromPool", "GeneralId", "LayerId", "Piece", "Pool", "PoolId", "ScreenId",
            "Scroll", "ScrollItem", "UID" };
        Assert.All(names, n => Assert.True(Contexts.sharedInstance.game.HasEntityIndex(n)));
        // Both other contexts must lack the name: the assertion fails as soon as either one has
        // it.
        Assert.All(names, n => Assert.False(Contexts.sharedInstance.input.HasEntityIndex(n) || Contexts.sharedInstance.config.HasEntityIndex(n)));
    }

    [Fact]
    public void AllContextsIsANewListInHolderOrder()
    {
        var first = _contexts.allContexts;
        Assert.NotSame(first, _contexts.allContexts);
        // The order is config, game, input, and the elements are the holder's own contexts even
        // though the list is new on each read.
        Assert.Equal(new IContext[] { _contexts.config, _contexts.game, _contexts.input }, first);
    }

    [Fact]
    public void ScopeLookupGivesTheIndexsOwnLiveSet()
    {
        var empty = Game.GetEntitiesWithContainsIn("MenuScreen");
        Assert.Empty(empty);

        var tile = Game.CreateEntity();
        tile.AddContainsIn("MenuScreen");
        Game.CreateEntity().AddContainsIn("GameScreen");

        // The set fetched while the key was still unused is the one that fills later, so a caller
        // may keep it instead of asking again.
        Assert.Same(empty, Game.GetEntitiesWithContainsIn("MenuScreen"));
        Assert.Equal(new[] { tile }, empty);
        // Setting a flag inside the loop leaves the indexed component alone. Changing ContainsIn
        // here would alter the set being enumerated.
        foreach (var e in Game.GetEntitiesWithContainsIn("MenuScreen")) e.isLocked = true;
        Assert.True(tile.isLocked);
    }

    [Fact]
    public void PieceKeyIgnoresTheSection()
    {
        var a = Game.CreateEntity();
        var b = Game.CreateEntity();
        // Only the second argument is the key: sections 0 and 1 differ, yet both entities are
        // found under 5.
        a.AddPiece(0, 5);
        b.AddPiece(1, 5);
        Assert.Equal(new HashSet<GameEntity> { a, b }, Game.GetEntitiesWithPiece(5));
    }

    [Fact]
    public void IndicesFollowReplaceRemoveAndDestroy()
    {
        var e = Game.CreateEntity();
        e.AddScrollItem("deck", 0, Vector2.Zero, Vector2.Zero);
        // Replacing must take the entity out of "deck" as well as file it under "menu".
        e.ReplaceScrollItem("menu", 0, Vector2.Zero, Vector2.Zero);
        Assert.Empty(Game.GetEntitiesWithScrollItem("deck"));
        Assert.Equal(new[] { e }, Game.GetEntitiesWithScrollItem("menu"));

        e.RemoveScrollItem();
        Assert.Empty(Game.GetEntitiesWithScrollItem("menu"));

        e.AddUID("a");
        Assert.Same(e, Game.GetEntityWithUID("a"));
        // Destroying also releases the key. A released key and one never used both answer null
        // instead of throwing.
        e.Destroy();
        Assert.Null(Game.GetEntityWithUID("a"));
        Assert.Null(Game.GetEntityWithUID("never"));
    }

    [Fact]
    public void OnePerKeyIndexRefusesASecondEntity()
    {
        Game.CreateEntity().AddUID("a");
        var second = Game.CreateEntity();
        Assert.Throws<EntityIndexException>(() => second.AddUID("a"));

        var screen = Game.CreateEntity();
        screen.AddScreenId(2);
        // Moving from 2 to 3 frees key 2, so the next entity can take it without the exception
        // seen above.
        screen.ReplaceScreenId(3);
        Game.CreateEntity().AddScreenId(2);
        Assert.Same(screen, Game.GetEntityWithScreenId(3));
    }

    [Fact]
    public void EveryLookupAnswersByItsKey()
    {
        var e = Game.CreateEntity();
        // The deck piece is looked up by its third argument, 4.
        e.AddDeckPiece(0, "p", 4, 0f, 0);
        e.AddFromPool("menuPool", new GameObject("t").Transform, new GameObject());
        e.AddLayerId(9);
        e.AddGeneralId(11);
        e.AddPoolId(12);
        e.AddScroll("deck", new ScrollRect(), new ScriptableGameConfig.ScrollConfig(), new Rect(0, 0, 10, 10));
        // Pool and FromPool share the key "menuPool" but have separate indices, so each lookup
        // must return its own entity.
        var pool = Game.CreateEntity();
        pool.AddPool("menuPool", new GameObject(), 30, new GameObject("t").Transform);

        Assert.Contains(e, Game.GetEntitiesWithDeckPiece(4));
        Assert.Contains(e, Game.GetEntitiesWithFromPool("menuPool"));
        Assert.Contains(e, Game.GetEntitiesWithLayerId(9));
        Assert.Same(e, Game.GetEntityWithGeneralId(11));
        Assert.Same(e, Game.GetEntityWithPoolId(12));
        Assert.Same(e, Game.GetEntityWithScroll("deck"));
        Assert.Same(pool, Game.GetEntityWithPool("menuPool"));
    }
}
