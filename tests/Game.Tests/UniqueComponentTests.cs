/*
 * Checks the rules of unique components, of which a context holds at most one, on an entity called
 * the carrier here. Set makes the carrier and fails if there is one already, Replace makes it or
 * reuses it, and Remove destroys it. Each test builds its own Contexts, so no carrier leaks
 * between tests. The table-driven test reaches the members by reflection, so names in the table
 * must match them exactly.
 */
using System.Reflection;

namespace PicturePuzzle.Game.Tests;

public sealed class UniqueComponentTests
{
    [Fact]
    public void ReplaceCreatesTheCarrierOnceAndKeepsItsOtherComponents()
    {
        var game = new Contexts().game;
        Assert.False(game.hasLevel);
        Assert.Null(game.levelEntity);

        var desc = new ProgressService.LevelDesc("reg", 1);
        game.ReplaceLevel("reg_00001", desc);
        var carrier = game.levelEntity!;
        // A second component on the carrier shows whether the next replace keeps the entity or
        // swaps it for a new one.
        carrier.AddLevelSectionIndex(0);
        game.ReplaceLevel("reg_00002", desc);

        Assert.True(game.hasLevel);
        Assert.Same(carrier, game.levelEntity);
        Assert.Equal("reg_00002", game.level.id);
        Assert.True(carrier.hasLevelSectionIndex);
    }

    [Fact]
    public void ReplacingWithEqualValuesStillCountsAsAChange()
    {
        var game = new Contexts().game;
        var collector = game.CreateCollector(GameMatcher.Command.Added());
        game.ReplaceCommand(EGameCommand.PlayButton, EScreenState.MenuScreen, null);
        // Forgets the entity collected by the first replace, so the count of 1 below can come only
        // from the second, equal one.
        collector.ClearCollectedEntities();

        game.ReplaceCommand(EGameCommand.PlayButton, EScreenState.MenuScreen, null);

        Assert.Equal(1, collector.Count);
    }

    [Fact]
    public void SetWithNoEntitiesMakesTheCarrier()
    {
        var contexts = new Contexts();
        contexts.input.SetSelected(null, null);
        contexts.game.SetDragPiece(null, false);
        // The has flag tells that the component is present, not that its values are non-null.
        Assert.True(contexts.input.hasSelected);
        Assert.Null(contexts.input.selected.entity);
        Assert.Null(contexts.game.dragPiece.value);
    }

    [Fact]
    public void SecondSetConfigFailsWithTheThreeLineTextAndTheFirstStays()
    {
        var config = new Contexts().config;
        var first = new ScriptableGameConfig();
        config.SetConfig(first);

        var error = Assert.ThrowsAny<EcsException>(() => config.SetConfig(new ScriptableGameConfig()));

        Assert.Equal(
            "Could not set Config!\nConfig already has an entity with ConfigComponent!\n" +
            "You should check if the context already has a configEntity before setting it or use context.ReplaceConfig().",
            error.Message);
        Assert.Same(first, config.config.serialized);
        Assert.Single(config.GetEntities());
    }

    /// <summary>
    /// Columns are the Contexts property, the suffix used after Set, has and Replace, and the
    /// lower-case prefix of "Entity" in the error text.
    /// </summary>
    public static TheoryData<string, string, string> UniqueComponents => new()
    {
        { "game", "ChallengeCore", "challengeCore" },
        { "game", "ChallengeMeta", "challengeMeta" },
        { "game", "Command", "command" },
        { "game", "DragPiece", "dragPiece" },
        { "game", "Hint", "hint" },
        { "game", "Level", "level" },
        { "game", "ScreenManager", "screenManager" },
        { "game", "Services", "services" },
        { "game", "Streak", "streak" },
        { "game", "Systems", "systems" },
        { "input", "Selected", "selected" },
        { "config", "Config", "config" },
    };

    [Theory]
    [MemberData(nameof(UniqueComponents))]
    public void EverySecondSetFailsWithItsOwnText(string context, string name, string lower)
    {
        var contexts = new Contexts();
        var ctx = (IContext)typeof(Contexts).GetProperty(context)!.GetValue(contexts)!;
        var set = ctx.GetType().GetMethod("Set" + name)!;
        // Value-type parameters get their default and reference types get null, so one test can
        // call setters with any signature.
        var args = set.GetParameters().Select(p => p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null).ToArray();
        set.Invoke(ctx, args);

        // Invoke wraps what the setter throws in a TargetInvocationException, so the real error is
        // its inner exception.
        var error = Assert.IsAssignableFrom<EcsException>(
            Assert.Throws<TargetInvocationException>(() => set.Invoke(ctx, args)).InnerException);

        Assert.Equal(
            $"Could not set {name}!\n{ctx.ContextInfo.name} already has an entity with {name}Component!\n" +
            $"You should check if the context already has a {lower}Entity before setting it or use context.Replace{name}().",
            error.Message);
        // Still one entity: the failed set left no second one behind.
        Assert.Equal(1, ctx.GetType().GetProperty("count")!.GetValue(ctx));
        Assert.True((bool)ctx.GetType().GetProperty("has" + name)!.GetValue(ctx)!);
    }

    [Fact]
    public void RemoveDestroysTheCarrier()
    {
        var game = new Contexts().game;
        game.SetStreak(3);
        // The carrier is fetched before the removal, since the context no longer offers it
        // afterwards.
        var carrier = game.streakEntity!;
        game.RemoveStreak();
        Assert.False(game.hasStreak);
        Assert.False(carrier.isEnabled);
    }
}
