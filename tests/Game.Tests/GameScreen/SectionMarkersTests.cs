/*
 * Checks the row of section markers against the level in play, across leaving, opening another
 * level and continuing it. Leave and Open drive the game by commands and wait for the screens to
 * change; AssertMarkers then compares the markers with the progress held by the level entity. The
 * markers are looked up again for each check, because another game screen may have replaced them.
 * After a match a test runs one second so that the fill can reach its end value.
 */
using PicturePuzzle.Game.Tests.LevelPlay;

namespace PicturePuzzle.Game.Tests.GameScreen;

/// <summary>The section markers of the game screen show the level being played, never one played before.</summary>
public sealed class SectionMarkersFollowTheLevelBeingPlayed
{
    [Fact]
    public void AnotherLevelAfterAPartlyPlayedOneAndContinueAfterBackShowOnlyTheirOwnProgress()
    {
        using var world = new LevelWorld(realGameScreen: true);
        C.Config.firebaseConfig.localLevelsCount = 20;
        world.UntilPlaying();
        // Level 1: its first section done and one piece of the second.
        foreach (var board in world.Unmatched(0)) world.Match(board);
        world.Frame.Steps(2);
        // Leaves level 1 with one section completed and one begun, so that both kinds of progress
        // could wrongly carry over to the next level.
        world.Match(world.Unmatched(1)[0]);
        world.Frame.Run(1);
        Assert.Equal(SectionProgressView.State.Completed, Markers()[0].CurrentState);

        var second = C.Services.ProgressService.LevelDescs[1];
        Leave(world);
        Open(world, second);
        AssertMarkers(second, matched: 0);

        world.Match(world.Unmatched(0)[0]);
        world.Frame.Run(1);
        AssertMarkers(second, matched: 1);

        // Back to the gallery and Continue: the piece placed is still shown, nothing else.
        Leave(world);
        // Opened with the same description as before, so the one match made earlier must come back
        // from the saved progress.
        Open(world, second);
        AssertMarkers(second, matched: 1);
    }

    [Fact]
    public void AMatchMovesTheCurrentDotOnWithoutEmptyingItFirst()
    {
        using var world = new LevelWorld(realGameScreen: true);
        world.UntilPlaying();
        world.Match(world.Unmatched(0)[0]);
        world.Frame.Run(1);
        var marker = Markers()[0];
        var before = marker.Fill;
        Assert.True(before > 0, "the first match shows no fill");

        world.Match(world.Unmatched(0)[0]);
        // Starts at the fill after the first match and keeps the smallest value seen in the next
        // 60 frames. If the marker were emptied before filling up again, even for one frame, this
        // would drop below the starting value.
        var lowest = before;
        for (var i = 0; i < 60; i++)
        {
            world.Frame.Steps(1);
            // The marker must be the same object throughout; a rebuilt row could hide a jump in
            // the fill.
            Assert.Same(marker, Markers()[0]);
            lowest = MathF.Min(lowest, Markers()[0].Fill);
        }
        Assert.Equal(before, lowest, 3);
        // Two matches fill two shares of the section: with 8 pieces that would be 0.25.
        Assert.Equal(2f / marker.PiecesCount, marker.Fill, 3);
    }

    private static void Leave(LevelWorld world)
    {
        world.Game.Execute(EGameCommand.ReturnToMenu, EScreenState.GameScreen);
        // Waits for both conditions, because the gallery may be open while the old game screen
        // still exists, and Markers would then find the old one.
        world.RunUntil(() => C.Services.ScreenService.GetScreenEnt(EScreenState.MenuScreen) != null
            && C.Services.ScreenService.GetScreenEnt(EScreenState.GameScreen) == null, what: "the gallery");
    }

    private static void Open(LevelWorld world, ProgressService.LevelDesc desc)
    {
        // The play command carries no level, so the level entity has to be set before it is sent.
        world.Game.ReplaceLevel(desc.id, desc);
        world.Game.Execute(EGameCommand.PlayButton, EScreenState.MenuScreen);
        world.UntilPlaying();
        world.Frame.Run(1);
    }

    private static IReadOnlyList<SectionProgressView> Markers()
    {
        var screen = C.Services.ScreenService.GetScreenEnt(EScreenState.GameScreen)!.instance.value;
        return screen.GetComponentInChildren<LevelProgressView>(true)!.Sections;
    }

    /// <summary>One marker per section of the level; the first section carries the fill of its matches, the rest are locked.</summary>
    private static void AssertMarkers(ProgressService.LevelDesc desc, int matched)
    {
        var markers = Markers();
        var level = C.Game.levelEntity!.levelProgress;
        // Makes sure the entity holds the expected level first; otherwise the markers could agree
        // with the wrong one.
        Assert.Same(desc, level.desc);
        Assert.Equal(level.sectionsCount, markers.Count);
        Assert.All(markers, m => Assert.False(m.GameObject.IsDestroyed));
        Assert.Equal(level.piecesCount, markers.Select(m => m.PiecesCount).ToList());
        var first = markers[0];
        // The section being played is also in the Lock state until it is completed. What sets it
        // apart from later sections is that its progress image is active.
        Assert.Equal(SectionProgressView.State.Lock, first.CurrentState);
        // With one match in a section of 4 pieces the fill would be 0.25. The image is checked as
        // well, since it is what the player sees.
        Assert.Equal((float)matched / first.PiecesCount, first.Fill, 3);
        Assert.Equal(first.Fill, first._progressImage!.FillAmount, 3);
        Assert.True(first._progressImage.GameObject.ActiveSelf, "the current section shows no fill");
        foreach (var locked in markers.Skip(1))
        {
            Assert.Equal(SectionProgressView.State.Lock, locked.CurrentState);
            Assert.False(locked._progressImage!.GameObject.ActiveSelf, "a later section shows a fill");
        }
        // Only this screen's markers stand in the row.
        var row = first.Transform.Parent!;
        // Destroyed children are left out of the count, so a higher number means that live markers
        // of another level stand in the row.
        Assert.Equal(markers.Count, row.Children.Count(c => !c.GameObject.IsDestroyed && c.GameObject.GetComponent<SectionProgressView>() != null));
    }
}
