namespace PicturePuzzle.Game.Tests.LevelPlay;

/// <summary>Playing the largest level and going back to the gallery, many times over, leaves the scene and the heap as they were.</summary>
public sealed class LeavingALevelLeavesNothing
{
    private const int Rounds = 10;

    [Fact]
    public void TheSceneAndTheHeapComeBackAfterEveryRound()
    {
        using var world = new LevelWorld();
        C.Config.firebaseConfig.localLevelsCount = 20;
        world.UntilPlaying();
        PlayALittleAndLeave(world);
        var largest = C.Services.ProgressService.LevelDescs.Find(d => d.Id == "reg_00020")!;

        // The first round of the largest level warms its caches; every later one must end where it did.
        PlayAgain(world, largest);
        PlayALittleAndLeave(world);
        var objects = SceneObjects(world);
        var heap = RetainedHeap(world);
        var retained = Retained(world);

        for (var round = 1; round < Rounds; round++)
        {
            PlayAgain(world, largest);
            var shown = SceneObjects(world);
            Assert.True(shown > objects + world.BoardPieces.Length * 3, "the level is on show: " + shown + " objects against " + objects);
            PlayALittleAndLeave(world);
            Assert.Equal(objects, SceneObjects(world));
            Assert.Equal(retained, Retained(world));
        }

        // Loose, for the noise of a collection; a leaked level is several megabytes over the rounds.
        var growth = RetainedHeap(world) - heap;
        Assert.True(growth < 3 << 20, "the retained heap grew by " + growth + " bytes over " + (Rounds - 1) + " rounds");
    }

    private static void PlayALittleAndLeave(LevelWorld world)
    {
        foreach (var board in world.Unmatched(0).Take(2)) world.Match(board);
        world.Frame.Steps(2);
        world.Game.Execute(EGameCommand.ReturnToMenu, EScreenState.GameScreen);
        world.RunUntil(() => C.Services.ScreenService.GetScreenEnt(EScreenState.MenuScreen) is { isEnabled: true }
            && world.Game.GetEntitiesWithContainsIn(LevelController.containIn).Count == 0, what: "the gallery with the level gone");
        world.Frame.Steps(2);
    }

    private static void PlayAgain(LevelWorld world, ProgressService.LevelDesc desc)
    {
        world.Game.ReplaceLevel(desc.id, desc);
        world.Game.Execute(EGameCommand.PlayButton, EScreenState.MenuScreen);
        world.UntilPlaying();
    }

    /// <summary>Destroyed entities something still holds, in every context.</summary>
    private static (int game, int input) Retained(LevelWorld world) =>
        (world.Game.RetainedEntitiesCount, C.Input.RetainedEntitiesCount);

    private static int SceneObjects(LevelWorld world)
    {
        var count = 0;
        foreach (var root in world.Frame.Engine.Scene.Roots) count += Count(root);
        return count;
    }

    private static int Count(GameObject obj)
    {
        var n = 1;
        foreach (var child in obj.Transform.Children) n += Count(child.GameObject);
        return n;
    }

    private static long RetainedHeap(LevelWorld world)
    {
        // The world's own record of log lines grows with every round; it is not the game's.
        lock (world.Lines) world.Lines.Clear();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
