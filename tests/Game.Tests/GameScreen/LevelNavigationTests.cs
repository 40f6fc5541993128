/*
 * Plays levels on the real game screen and follows the ways out of them: next after completion,
 * skip, the back button and the return to the menu. A test sends a command, steps frames, and
 * reads the open screens, the debug states and the logged events. The last class calls the bundle
 * pruning of the return to the menu directly, on a disk cache in a temporary folder. Services and
 * caches are static, so some tests reset them before they start.
 */
using PicturePuzzle.Engine.Net;
using PicturePuzzle.Game.Tests.LevelPlay;

namespace PicturePuzzle.Game.Tests.GameScreen;

public sealed class NextLevelAfterCompletion
{
    [Fact]
    public void CompletionSkipsToItsSecondStageAndNextGoesBackToTheGalleryThroughTheLoadingScreen()
    {
        using var world = new LevelWorld(realGameScreen: true);
        C.Config.firebaseConfig.localLevelsCount = 20;
        world.UntilPlaying();
        Assert.True(world.Game.hasHint);
        var first = world.First;
        // Sections are finished in order, with two frames after each so that the systems can take
        // in its completion before the next one is played.
        for (var s = 0; s < first.SectionsCount; s++)
        {
            foreach (var board in world.Unmatched(s)) world.Match(board);
            world.Frame.Steps(2);
        }
        Assert.True(world.Level.isLevelCompleted);
        var view = C.Services.ScreenService.GetScreenEnt(EScreenState.GameScreen)!.instance.value.GetComponent<GameScreenView>()!;

        // Just completed: the first stage, then the skip on its own after the second-reward delay.
        world.Frame.Run(2.1f);
        Assert.True(view.Transform.Find("RewardButtons1")!.GameObject.ActiveSelf);
        Assert.False(view.IsAnimationSkipped);
        world.Frame.Run(C.Config.uiConfig.secondRewardDelayS + 1.6f);
        Assert.True(view.IsAnimationSkipped);
        // The skip has already happened on its own, so a second attempt must be refused.
        Assert.False(view.TrySkipReward());
        Assert.Equal(0.5f, view.LevelRoot.LocalScale.X, 3);
        Assert.True(view.Transform.Find("RewardButtons2")!.GameObject.ActiveSelf);

        world.Game.Execute(EGameCommand.NextButton, EScreenState.GameScreen);
        world.Frame.Step();
        Assert.True(C.Services.ScreenService.IsLoadingShowing());
        // Read while the loading screen is up: the next level is already chosen although the
        // player is taken to the gallery.
        var next = C.Services.ProgressService.JustNextLevel!;
        Assert.NotEqual(first.id, next.id);
        // Next leads back to the gallery, with the level unloaded on the way.
        world.RunUntil(() => C.Services.ScreenService.GetScreenEnt(EScreenState.MenuScreen) != null, what: "the gallery");
        // The pattern accepts both outcomes of unloading: no controller at all, or one that is no
        // longer current.
        Assert.False(LevelController.I is { IsCurrent: true });
        var click = world.Frame.Events().Single(e => e.Name == "click_game_next");
        // The click is logged for the level just completed, not for the one chosen next.
        Assert.Equal(1, click.Params.GetProperty("level").GetInt32());
        Assert.Equal(first.LevelId, click.Params.GetProperty("level_id").GetString());
    }

    [Fact]
    public void SkipOnALevelThatIsNotJustCompletedGoesBackToTheMenu()
    {
        using var world = new LevelWorld(realGameScreen: true);
        world.UntilPlaying();
        // The same command that skips the reward animation acts as a return to the menu when the
        // level is not completed.
        world.Game.Execute(EGameCommand.SkipAnimationReward, EScreenState.GameScreen);
        world.Frame.Steps(2);
        Assert.Contains("LockEntities_return_to_menu_command", world.Frame.DebugStates());
        Assert.True(C.Services.ScreenService.IsLoadingShowing());
        // Unloading waits until the loading screen has had its time to show. After that the pieces
        // are gone, while the controller object remains but is not current.
        world.Frame.Run(C.Config.uiConfig.showLoadingDuration + 0.1f);
        Assert.Empty(world.DeckPieces);
        Assert.False(LevelController.I!.IsCurrent);
    }
}

public sealed class BackButtonChoosesItsWay
{
    [Theory]
    [InlineData(1, true, "dialog")]
    [InlineData(2, true, "leave")]
    [InlineData(1, false, "leave")]
    public void AClassicLevelAsksOrLeavesByTheUiRecord(int backScreenStartLevel, bool backScreenEnable, string expected)
    {
        // A show left running by an earlier test would make the button wait for it.
        ApplovinService.Reset();
        using var world = new LevelWorld(realGameScreen: true);
        world.UntilPlaying();
        // Changed after the level is up, so the button has to read the record when it is pressed.
        // The level played is number 1: a start level of 1 asks, a start level of 2 is not reached
        // yet and leaves, and with the dialog disabled it leaves whatever the start level.
        C.Config.uiConfig.backScreenStartLevel = backScreenStartLevel;
        C.Config.uiConfig.backScreenEnable = backScreenEnable;

        world.Game.Execute(EGameCommand.BackButton, EScreenState.GameScreen);
        world.Frame.Steps(2);

        Assert.Contains("LockEntities_back_button", world.Frame.DebugStates());
        // The pieces are locked on both ways, so none can be moved while the dialog or the exit is
        // under way.
        Assert.All(world.DeckPieces, d => Assert.True(d.isLocked));
        var exited = world.Frame.Events().Any(e => e.Name == "finish_level" && e.Params.GetProperty("result").GetString() == "Exited");
        bool asked;
        // The lines are read under a lock on the list itself; the result is kept in a local so
        // that the asserts run after the lock is released.
        lock (world.Lines) asked = world.Lines.Any(l => l.Contains("OpenGameBackDialog"));
        Assert.Equal(expected == "leave", exited);
        Assert.Equal(expected == "dialog", asked);
        Assert.Equal(expected == "dialog", C.Services.ScreenService.GetScreenEnt(EScreenState.GameBackDialogScreen) != null);
    }
}

public sealed class ReturnToMenuPrunesTheBundleCache : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("pp-prune-").FullName;

    public void Dispose()
    {
        BundleCache.Reset();
        // A file still in use must not fail a test that has passed, so the folder is then left
        // behind.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void OnlyTheBundlesOfPreviewsHeldInMemoryStayOnDisk()
    {
        BundleCache.Reset();
        var previews = BundleCache.GetStorage(BundleCache.PreviewStorage)
            ?? RegisterPreviews();
        // Pruning goes by the key alone, so any object will do as the held preview.
        previews.Add("prv_reg_00001", new object());
        var cache = new DiskCache(_root);
        // Disk keys are longer than memory keys; the last part of the path is what matches. The
        // first key is held and stays, the second is a preview not in memory, and the third is a
        // level bundle. The last two must go.
        foreach (var key in new[] { "android_v1/Previews/1/prv_reg_00001", "android_v1/Previews/1/prv_reg_00002", "android_v2/Levels/3/lvl_reg_00042" })
            Assert.True(cache.TryWrite(key, new byte[] { 1 }, out _));

        ReturnToMenuCommand.PruneBundleCache(cache);

        Assert.Equal(["android_v1/Previews/1/prv_reg_00001"], cache.Keys());
    }

    [Fact]
    public void PruningUnloadsTheLoadedBundlesAndKeepsWhatWasTakenFromThem()
    {
        var renderer = new PicturePuzzle.Engine.Headless.RecordingRenderer(8, 8);
        var read = PicturePuzzle.Engine.Bundles.BundleReader.ReadPreview(
            File.ReadAllBytes(Path.Combine(Repo.Root, "content", "Local", "Previews", "1", "prv_reg_00001.bundle")));
        Assert.True(read.Succeeded, read.Reason);
        var bundle = BundleObjectBuilder.Build(read.Bundle!, renderer);
        // Taken before pruning: the bundle loses its assets, but a sprite already handed out must
        // keep its texture.
        var taken = bundle.FirstAsset<Sprite>()!;

        // With no disk cache only the loaded bundles are dealt with, and the null must be
        // accepted.
        ReturnToMenuCommand.PruneBundleCache(null);

        Assert.True(bundle.IsUnloaded);
        Assert.Empty(bundle.Assets);
        Assert.NotNull(taken.Texture);
        // UnloadAll returns how many bundles it unloaded, so zero shows that pruning left none
        // loaded.
        Assert.Equal(0, LoadedBundle.UnloadAll());
    }

    private static CacheStorage RegisterPreviews()
    {
        var storage = new CacheStorage(BundleCache.PreviewStorage, CacheStorage.CacheType.Stack, 10);
        BundleCache.RegisterStorage(storage);
        return storage;
    }
}
