/*
 * Drives the debug auto-match through a running level and checks that it finishes the level, stops
 * when the level is unloaded, and refuses to start without one. The command's Execute and its
 * static TryNext both start a run; AutoMatch.Current exposes the running one and becomes null when
 * it ends. Each test waits for play to begin before touching the commands.
 */
using PicturePuzzle.Game.Tests.LevelPlay;

namespace PicturePuzzle.Game.Tests.DebugTools;

public sealed class AutoMatchTests
{
    [Fact]
    public void AutoMatchCarriesEveryPieceToItsPlaceAcrossSectionsUntilTheLevelIsComplete()
    {
        using var world = new LevelWorld(realGameScreen: true);
        world.UntilPlaying();
        new DebugDialogAutoMatchCommand().Execute(C.Services, EScreenState.DebugDialog, []);
        Assert.True(AutoMatch.Current is { IsRunning: true });

        // About 2.2 s a piece on the frame's own clock.
        world.RunUntil(() => world.Level.isLevelCompleted, maxSeconds: 120, what: "the auto-match to complete the level");
        Assert.True(world.First.IsCompleted);
        Assert.All(world.BoardPieces, b => Assert.True(b.hasMatched));
        // The run may outlive the completion flag, so the loop gets another second to clear
        // Current.
        world.Frame.Run(1);
        Assert.Null(AutoMatch.Current);
    }

    [Fact]
    public void LeavingTheLevelStopsTheLoopAndItsTweens()
    {
        using var world = new LevelWorld(realGameScreen: true);
        world.UntilPlaying();
        // The handle is kept because Current is expected to be null after the unload, and the
        // tweens are looked up by the run itself.
        var run = DebugDialogAutoMatchCommand.TryNext()!;
        world.RunUntil(() => world.DeckPieces.Any(d => d.hasMatched), maxSeconds: 10, what: "a first auto-matched piece");
        world.Frame.Run(0.5f);

        LevelController.I!.UnloadLevel();
        world.Frame.Step();
        Assert.False(run.IsRunning);
        Assert.False(Tween.IsTweening(run));
        Assert.Null(AutoMatch.Current);
    }

    [Fact]
    public void CompleteAndAutoMatchDoNothingWithoutALevelInPlay()
    {
        using var world = new LevelWorld();
        world.UntilPlaying();
        LevelController.I!.UnloadLevel();
        world.Frame.Step();

        new DebugDialogCompleteCommand().Execute(C.Services, EScreenState.DebugDialog, []);
        Assert.Null(DebugDialogAutoMatchCommand.TryNext());
        world.Frame.Steps(3);
        Assert.False(world.First.IsCompleted);
    }
}
