/*
 * Pins down matcher identity, on which group sharing depends. A component's matcher is one cached
 * instance, composed matchers are equal by content, and a context's GetGroup returns the same
 * group for equal matchers.
 */
namespace PicturePuzzle.Game.Tests;

public sealed class MatcherTests
{
    [Fact]
    public void ComponentMatchersAreCachedAndNameTheirComponent()
    {
        Assert.Same(GameMatcher.Position, GameMatcher.Position);
        Assert.Equal(new[] { GameComponentsLookup.Position }, GameMatcher.Position.AllOfIndices);
        Assert.Equal("AllOf(Position)", GameMatcher.Position.ToString());
    }

    [Fact]
    public void EqualBuiltMatchersShareOneGroup()
    {
        var game = new Contexts().game;
        // The two matchers list their components in opposite order. NotSame shows that they are
        // separate objects, so the shared group must come from equality by content.
        var a = GameMatcher.AllOf(GameMatcher.Screen, GameMatcher.MainScreen).NoneOf(GameMatcher.HideScreen);
        var b = GameMatcher.AllOf(GameMatcher.MainScreen, GameMatcher.Screen).NoneOf(GameMatcher.HideScreen);

        Assert.NotSame(a, b);
        Assert.Equal(a, b);
        Assert.Same(game.GetGroup(a), game.GetGroup(b));
    }

    [Fact]
    public void SelectableMatchersFindOnlyTheirOwnContextsEntities()
    {
        var contexts = new Contexts();
        var g = contexts.game.CreateEntity();
        var i = contexts.input.CreateEntity();
        g.isSelectable = true;
        i.isSelectable = true;

        Assert.Equal(new[] { g }, contexts.game.GetGroup(GameMatcher.Selectable).GetEntities());
        Assert.Equal(new[] { i }, contexts.input.GetGroup(InputMatcher.Selectable).GetEntities());
        // The same component name has a different index in each context, so a matcher is only
        // meaningful for the context it was generated for.
        Assert.Equal(new[] { 115 }, GameMatcher.Selectable.AllOfIndices);
        Assert.Equal(new[] { 1 }, InputMatcher.Selectable.AllOfIndices);
    }
}
