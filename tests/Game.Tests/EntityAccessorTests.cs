/*
 * Checks the typed accessors through which entities are given, read and stripped of their
 * components: data components, flags, listener lists and the short overloads that fill in some
 * fields themselves. The tests change an entity and then read it back, or count what a group
 * announces. No engine is started. The test framework makes a new instance of the class for each
 * test, so each one starts with an empty _game context and its own groups.
 */
namespace PicturePuzzle.Game.Tests;

public sealed class EntityAccessorTests
{
    private readonly GameContext _game = new Contexts().game;

    [Fact]
    public void DataFamilyAddsReadsReplacesAndRemoves()
    {
        var e = _game.CreateEntity();
        Assert.False(e.hasDeckPiece);

        // The name ends in a space on purpose of the check: it must come back untrimmed.
        e.AddDeckPiece(2, "leaf ", 7, 0f, 1);
        Assert.True(e.hasDeckPiece);
        Assert.Equal((2, "leaf ", 7, 1), (e.deckPiece.sectionIndex, e.deckPiece.name, e.deckPiece.index, e.deckPiece.lineDifficulty));

        e.ReplaceDeckPiece(3, "stem", 8, 0f, 2);
        Assert.Equal((3, "stem", 8), (e.deckPiece.sectionIndex, e.deckPiece.name, e.deckPiece.index));

        e.RemoveDeckPiece();
        Assert.False(e.hasDeckPiece);
    }

    /// <summary>
    /// Reading or removing an absent component throws instead of giving null, and so does adding
    /// one twice. Replace normally adds what is absent, but on a destroyed entity it throws as
    /// well.
    /// </summary>
    [Fact]
    public void MisuseOfTheDataFamilyFails()
    {
        var e = _game.CreateEntity();
        Assert.Throws<EntityDoesNotHaveComponentException>(() => e.position);
        Assert.Throws<EntityDoesNotHaveComponentException>(() => e.RemovePosition());
        e.AddPosition(Vector3.One);
        Assert.Throws<EntityAlreadyHasComponentException>(() => e.AddPosition(Vector3.Zero));
        e.Destroy();
        Assert.Throws<EntityIsNotEnabledException>(() => e.ReplacePosition(Vector3.Zero));
    }

    [Fact]
    public void ReplaceAnnouncesEvenWithEqualValuesAndAddsWhenAbsent()
    {
        var e = _game.CreateEntity();
        var added = new List<GameEntity>();
        _game.GetGroup(GameMatcher.ScrollIndex).OnEntityAdded += (_, entity, _, _) => added.Add(entity);

        e.ReplaceScrollIndex(4);
        e.ReplaceScrollIndex(4);

        // The first call adds the component and the second replaces 4 with 4, yet the group
        // announces both. A handler must not take the event as proof that the value changed.
        Assert.Equal(new[] { e, e }, added);
        Assert.Equal(4, e.scrollIndex.value);
    }

    [Fact]
    public void FlagSetterAnnouncesOnlyRealChangesAndSharesOneInstance()
    {
        var a = _game.CreateEntity();
        var b = _game.CreateEntity();
        var changes = 0;
        var group = _game.GetGroup(GameMatcher.Locked);
        group.OnEntityAdded += (_, _, _, _) => changes++;
        group.OnEntityRemoved += (_, _, _, _) => changes++;

        // Only two of these four lines change anything: b is already off, a goes on, a is already
        // on, b goes on.
        b.isLocked = false;
        a.isLocked = true;
        a.isLocked = true;
        b.isLocked = true;

        Assert.Equal(2, changes);
        // A flag carries no data, so one static instance serves all three; taking it from a must
        // leave b's flag alone.
        Assert.Same(GameEntity.lockedComponent, a.GetComponent(GameComponentsLookup.Locked));
        Assert.Same(a.GetComponent(GameComponentsLookup.Locked), b.GetComponent(GameComponentsLookup.Locked));
        a.isLocked = false;
        Assert.False(a.isLocked);
        Assert.True(b.isLocked);
    }

    [Fact]
    public void RemovedInstancesAreRefilledForTheNextEntity()
    {
        var a = _game.CreateEntity();
        a.AddPosition(new Vector3(1, 2, 3));
        // Replacing hands the old instance back for reuse, and the next entity to add a position
        // receives it. A reference kept across a replace can thus show another entity's values, so
        // copy the value instead.
        var held = a.position;
        a.ReplacePosition(new Vector3(4, 5, 6));

        var b = _game.CreateEntity();
        b.AddPosition(new Vector3(7, 8, 9));

        // The instance read before the replace now belongs to b.
        Assert.Same(held, b.position);
        Assert.Equal(new Vector3(7, 8, 9), held.value);
        Assert.Equal(new Vector3(4, 5, 6), a.position.value);
    }

    [Fact]
    public void UniqueIdTakesTheAddArgumentWhateverItsConstructorCounted()
    {
        var e = _game.CreateEntity();
        // The component's constructor may have set a number of its own; the argument is written
        // over it.
        e.AddUniqueId(42);
        Assert.Equal(42, e.uniqueId.value);
    }

    [Fact]
    public void ExtensionOperationsKeepTheOtherFields()
    {
        var e = _game.CreateEntity();
        var parent = new GameObject("t").Transform;
        e.AddAnchorPosition(new Vector3(1, 2, 0));
        e.AddParent(parent);
        Assert.False(e.anchorPosition.back);
        Assert.False(e.parent.isWorldPositions);
        e.ReplaceAnchorPosition(new Vector3(3, 4, 0), true);
        // The short overload does not carry the flag over: back was true from the line before and
        // is false afterwards.
        e.ReplaceAnchorPosition(new Vector3(5, 6, 0));
        Assert.Equal((new Vector3(5, 6, 0), false), (e.anchorPosition.value, e.anchorPosition.back));
        Assert.Same(parent, e.parent.value);

        var desc = new ProgressService.LevelDesc("reg", 1);
        var pieces = new List<int> { 3, 4 };
        e.AddChallengeProgress(desc, 12, 1);
        // The one-argument form changes only the matched count, here from 1 to 5, and keeps the
        // description and the 12 pieces.
        e.ReplaceChallengeProgress(5);
        Assert.Equal((desc, 12, 5), (e.challengeProgress.desc, e.challengeProgress.piecesCount, e.challengeProgress.matchedPiecesCount));
        e.AddLevelProgress(desc, 2, pieces, 0);
        e.ReplaceLevelProgress(6);
        Assert.Equal((desc, 2, 6), (e.levelProgress.desc, e.levelProgress.sectionsCount, e.levelProgress.matchedPiecesCount));
        // The component holds the caller's list itself and not a copy, and the short replace
        // passes it on.
        Assert.Same(pieces, e.levelProgress.piecesCount);

        // The entity had no button before, so this replace adds the component.
        ButtonComponentExt.ReplaceButton(e, EGameCommand.MenuItem, EScreenState.MenuScreen, true, null);
        Assert.Equal((EGameCommand.MenuItem, EScreenState.MenuScreen, true), (e.button.command, e.button.screenState, e.button.isOnlyOneClick));
    }

    [Fact]
    public void DebugRowPropertiesAreFilledLikeFields()
    {
        var e = _game.CreateEntity();
        e.AddDebugMenu("Hints Count");
        e.AddDebugGameCommand(EGameCommand.ApplyHintCount);
        e.AddDebugInput(EScreenState.OptionsScreen);
        // Reading the three components together shows that each add filled its own value.
        Assert.Equal(("Hints Count", EGameCommand.ApplyHintCount, EScreenState.OptionsScreen),
            (e.debugMenu.ViewDebugText, e.debugGameCommand.GameCommand, e.debugInput.ScreenState));
    }

    [Fact]
    public void ListenerRegistrationKeepsDuplicatesAndDropsTheEmptiedComponent()
    {
        var e = _game.CreateEntity();
        var listener = new Recorder();

        e.AddSizeDeltaListener(listener);
        var list = e.sizeDeltaListener.value;
        // The same listener goes into the list a second time, and the list itself is not
        // exchanged.
        e.AddSizeDeltaListener(listener);
        Assert.Same(list, e.sizeDeltaListener.value);
        Assert.Equal(2, list.Count);

        // Each call takes out one entry. The component stays while an entry is left and goes with
        // the last one.
        e.RemoveSizeDeltaListener(listener);
        Assert.True(e.hasSizeDeltaListener);
        e.RemoveSizeDeltaListener(listener);
        Assert.False(e.hasSizeDeltaListener);

        e.AddSizeDeltaListener(listener);
        // Passing false keeps the component with its empty list. On an entity that never had the
        // component, removal throws.
        e.RemoveSizeDeltaListener(listener, false);
        Assert.Empty(e.sizeDeltaListener.value);
        Assert.Throws<EntityDoesNotHaveComponentException>(() => _game.CreateEntity().RemoveSizeDeltaListener(listener));
    }

    [Fact]
    public void SelectableIsSharedByGameAndInputEntities()
    {
        var contexts = new Contexts();
        // One interface covers both entity types, but each context keeps its own component index,
        // group and shared flag instance.
        ISelectableEntity[] entities = { contexts.game.CreateEntity(), contexts.input.CreateEntity() };
        foreach (var e in entities)
        {
            e.isSelectable = true;
            // Setting the flag again must neither throw nor enter the entity into its group twice.
            e.isSelectable = true;
            Assert.True(e.isSelectable);
        }
        Assert.Single(contexts.game.GetGroup(GameMatcher.Selectable).GetEntities());
        Assert.Single(contexts.input.GetGroup(InputMatcher.Selectable).GetEntities());
        Assert.Same(InputEntity.selectableComponent, ((InputEntity)entities[1]).GetComponent(InputComponentsLookup.Selectable));
        Assert.Same(entities[0], contexts.game.GetGroup(GameMatcher.Selectable).GetSingleEntity());
    }

    /// <summary>
    /// Does nothing when called; the test only needs an object to register and find again.
    /// </summary>
    private sealed class Recorder : ISizeDeltaListener
    {
        public void OnSizeDelta(GameEntity entity, Vector2 value)
        {
        }
    }
}
