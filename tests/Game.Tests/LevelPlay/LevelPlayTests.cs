/*
 * Drives a level from its first deck to its end, and through reloads and failed loads, in a
 * LevelWorld that runs the real frame headless. Match marks the board entity, saves its name
 * through the deck entry and tells LevelController; the frames stepped afterwards let the game
 * react. Since a name is saved only when the piece has a deck entry, a section has to be dealt
 * before its pieces are matched. Load failures are set up through the packed folder or a local
 * content server before the world starts.
 */
namespace PicturePuzzle.Game.Tests.LevelPlay;

public sealed class SectionAdvanceTests
{
    [Fact]
    public void LastPieceOfASectionStartsTheNextSectionAndDealsItsDeck()
    {
        using var world = new LevelWorld();
        world.UntilPlaying();
        var first = world.Unmatched(0);
        // The array was taken before any match, so it keeps its length and order while pieces stop
        // being unmatched; its last element is held back to show that the section does not advance
        // early.
        foreach (var board in first[..^1]) world.Match(board);
        world.Frame.Steps(2);
        Assert.Equal(0, world.Level.levelSectionIndex.value);

        // The flag is still true from the first section's start. Clearing it means the true
        // asserted below can only have been set again by the advance.
        world.Level.isSectionCompleted = false;
        world.Match(first[^1]);
        world.Frame.Steps(2);
        Assert.Equal(1, world.Level.levelSectionIndex.value);
        Assert.True(world.Level.isSectionCompleted);
        Assert.Equal(first.Length, world.Level.levelProgress.matchedPiecesCount);
        Assert.Contains(world.DeckPieces, d => d.section.index == 1);
        Assert.Single(world.All(GameMatcher.LastMatched));
        Assert.True(first[^1].isLastMatched);
    }

    [Fact]
    public void ASectionWithNothingLeftToPlayIsPassedOver()
    {
        // Section 2 of the snowman (brim to second eye) was placed before: only sections 1 and 3 are left.
        var placed = new[] { "5_brim", "6_crown", "7_nose", "8_eye", "9_eyetwo" };
        using var world = new LevelWorld(beforeLaunch: d =>
        {
            // The bundle this progress was saved with: the snowman's content id is "2".
            d.SetBundleId("2_2");
            foreach (var name in placed) d.SetMatchedPiece(name);
        });
        world.UntilPlaying();
        // Pieces restored from saved progress carry isForce, which tells them apart from pieces
        // matched during play.
        Assert.Equal(placed.Length, world.BoardPieces.Count(b => b.hasMatched && b.matched.isForce));

        foreach (var board in world.Unmatched(0)) world.Match(board);
        world.Frame.Steps(2);

        // The index goes from 0 straight to 2, because section 1 had no unmatched piece to deal.
        Assert.Equal(2, world.Level.levelSectionIndex.value);
        Assert.Contains(world.DeckPieces, d => d.section.index == 2);
        Assert.Empty(world.Unmatched(1));
        Assert.NotEmpty(world.Unmatched(2));
    }
}

public sealed class CompletionTests
{
    [Fact]
    public void LastPieceCompletesTheLevelAndPlaysTheFinalSequence()
    {
        using var world = new LevelWorld();
        world.UntilPlaying();
        // Unmatched is read afresh for each section, and the two frames after it let the next deck
        // be dealt. Without them Match would find no deck entry and save no name, leaving the
        // descriptor short of completion.
        for (var s = 0; s < world.First.SectionsCount; s++)
        {
            foreach (var board in world.Unmatched(s)) world.Match(board);
            world.Frame.Steps(2);
        }

        Assert.True(world.Level.isLevelCompleted);
        Assert.True(world.First.IsCompleted);
        Assert.All(world.Lines_, l => Assert.True(l.hideView.isHide));
        // Board pieces with an effect view handler are left out, so their visibility at this point
        // is not checked.
        Assert.All(world.BoardPieces.Where(b => !b.hasEffectViewHandler), b => Assert.False(b.hideView.isHide));
        var finish = world.Frame.Events().Single(e => e.Name == "finish_level");
        Assert.Equal("Completed", finish.Params.GetProperty("result").GetString());

        world.Frame.Run(0.3f);
        Assert.All(world.All(GameMatcher.Effect), e => Assert.False(e.hideView.isHide));
        // The log sink adds to this list under the same lock, and bundle threads may be logging
        // while the test reads.
        lock (world.Lines) Assert.Contains(world.Lines, l => l.Contains("Play "));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheFinalSequencePulsesASuccessOnlyWithHapticsOn(bool haptics, int pulses)
    {
        using var world = new LevelWorld();
        world.UntilPlaying();
        C.Services.ProgressService.Entities.TapticOn.ReplaceToggle(haptics, false);
        // Successes is a static counter that other tests may have raised, so only its growth from
        // here is compared.
        var before = PicturePuzzle.Sdks.Haptics.Successes;
        LevelController.I!.OnFinal();

        // The pulse belongs to a later step of the sequence: nothing may have fired after 0.05 s,
        // and with haptics on exactly one has by 2.55 s.
        world.Frame.Run(0.05f);
        Assert.Equal(before, PicturePuzzle.Sdks.Haptics.Successes);
        world.Frame.Run(2.5f);
        Assert.Equal(before + pulses, PicturePuzzle.Sdks.Haptics.Successes);
    }

    [Fact]
    public void TheFinalSequenceOfAnUnloadedLevelDoesNothing()
    {
        using var world = new LevelWorld();
        world.UntilPlaying();
        // Taken before the unload, since the test needs these same entities afterwards to see that
        // they were disabled.
        var effects = world.All(GameMatcher.Effect);
        LevelController.I!.OnFinal();
        LevelController.I.UnloadLevel();
        // Cleared after the unload, so a "Play " line found later can only come from a sequence
        // that went on running. The 2.5 s wait spans the time in which the pulse test sees its
        // haptic.
        lock (world.Lines) world.Lines.Clear();

        world.Frame.Run(2.5f);
        lock (world.Lines) Assert.DoesNotContain(world.Lines, l => l.Contains("Play "));
        Assert.All(effects, e => Assert.False(e.isEnabled));
        Assert.False(LevelController.I.IsCurrent);
    }
}

public sealed class RestoreTests
{
    [Fact]
    public void ALoadAfterMatchesRestoresExactlyTheMatchedPieces()
    {
        using var world = new LevelWorld();
        world.UntilPlaying();
        var matched = world.Unmatched(0).Take(2).ToArray();
        // Names and layer ids are copied out now because the unload below ends these entities; the
        // reloaded level has new ones that can be compared only by value.
        var names = matched.Select(b => b.view.value.GameObject.Name).ToHashSet();
        var layers = matched.Select(b => b.layerId.value).ToHashSet();
        foreach (var board in matched) world.Match(board);
        world.Frame.Steps(2);

        LevelController.I!.UnloadLevel();
        var old = LevelController.I;
        LevelController.LoadLevel();
        world.UntilPlaying();

        Assert.NotSame(old, LevelController.I);
        var restored = world.BoardPieces.Where(b => b.hasMatched).Select(b => b.view.value.GameObject.Name).ToHashSet();
        // Set equality catches both a match that was lost and a piece restored without having been
        // matched.
        Assert.Equal(names, restored);
        Assert.All(world.BoardPieces.Where(b => b.hasMatched), b => Assert.True(b.matched.isForce));
        Assert.DoesNotContain(world.DeckPieces, d => names.Contains(d.deckPiece.name));
        Assert.DoesNotContain(world.Lines_, l => layers.Contains(l.layerId.value));
        Assert.Equal(2, world.Level.levelProgress.matchedPiecesCount);
    }
}

public sealed class SavedNamesTheLevelLacksTests
{
    [Fact]
    public void NamesOfPiecesTheLevelDoesNotHaveAreDroppedWhenItIsBuilt()
    {
        using var world = new LevelWorld();
        world.UntilPlaying();
        var matched = world.Unmatched(0).Take(2).ToArray();
        foreach (var board in matched) world.Match(board);
        world.Frame.Steps(2);
        LevelController.I!.UnloadLevel();

        // What an edited or foreign file would have put beside the two real names.
        var desc = world.First;
        // Added between unload and load, so the descriptor holds four names when the build runs
        // and must be back to two after it.
        desc.SetMatchedPiece("no_such_piece");
        desc.SetMatchedPiece("../../etc");
        LevelController.LoadLevel();
        world.UntilPlaying();

        Assert.Equal(2, desc.GetMatchedCount());
        Assert.DoesNotContain("no_such_piece", desc.MatchedPieces);
        Assert.Equal(2, world.Level.levelProgress.matchedPiecesCount);
    }
}

/// <summary>
/// Each test gets its own temporary folder, as xUnit creates a new instance per test. Used as the
/// packed root it is either empty or holds one altered bundle.
/// </summary>
public sealed class LoadFailureTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("pp-level-").FullName;

    public void Dispose()
    {
        // A folder still in use must not turn a passed test into a failed one, so an IOException
        // is swallowed.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public async Task AFailedServerBundleOpensTheReloadDialogAndReloadBuildsTheLevelOnceItIsThere()
    {
        // Level 1 from a content server that does not hold it yet.
        var served = Path.Combine(_root, "served");
        Directory.CreateDirectory(served);
        // Port 0 lets the system pick a free port, so BaseAddress is read only after StartAsync.
        var server = PicturePuzzle.ContentServer.ContentServerHost.Create(new PicturePuzzle.ContentServer.ContentServerOptions { Port = 0, Root = served },
            Microsoft.Extensions.Logging.LogLevel.Warning);
        await server.StartAsync();
        try
        {
            using var world = new LevelWorld(beforeStart: f =>
            {
                // With no local levels, level 1 has to come from the server. These settings go in
                // through beforeStart because start-up follows right after it.
                f.Controller.gameConfig.firebaseConfig.localLevelsCount = 0;
                f.Host.ContentServerBase = server.BaseAddress.ToString();
                f.Engine.Code.Add(BundleServiceConfig.ResourceName, new BundleServiceConfig { path = server.BaseAddress.ToString() });
            });
            world.RunUntil(() => C.Services.ScreenService.GetScreenEnt(EScreenState.CommonDialog) != null, what: "the reload dialog");

            var dialog = C.Services.ScreenService.GetScreenEnt(EScreenState.CommonDialog)!;
            var request = dialog.commonDialogData.settings;
            Assert.Equal((Ev.reload_dialog, "Connection failed", "Please check your internet connection", "Reload", true),
                (request.AnalyticsKey, request.Title, request.Description, request.ButtonGreenName, request.IsButtonCloseEnabled));
            var failed = world.Frame.Events().Single(e => e.Name == "load_bundle");
            Assert.Equal("failed", failed.Params.GetProperty("status").GetString());
            Assert.Empty(world.BoardPieces);
            // The loading screen stays up behind the reload dialog since the load can still
            // succeed; the content error tests expect it gone.
            Assert.True(C.Services.ScreenService.IsLoadingShowing());

            var target = Path.Combine(served, LevelWorld.FirstLevelPath + ".bundle");
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(LevelWorld.ContentRoot, "Local", LevelWorld.FirstLevelPath + ".bundle"), target);
            // Stands for a press of the green button. The bundle has to be copied first, as the
            // callback starts the load again.
            request.ButtonGreenCallback!();
            world.UntilPlaying();
            Assert.NotEmpty(world.BoardPieces);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    [Fact]
    public void AMissingPackedBundleEndsOnTheContentErrorDialogNotTheConnectionOne()
    {
        using var world = new LevelWorld(packedRoot: _root);
        world.RunUntil(() => C.Services.ScreenService.GetScreenEnt(EScreenState.CommonDialog) != null, what: "a dialog");

        var request = C.Services.ScreenService.GetScreenEnt(EScreenState.CommonDialog)!.commonDialogData.settings;
        Assert.Equal("Level can't be opened", request.Title);
        Assert.Equal("failed", world.Frame.Events().Single(e => e.Name == "load_bundle").Params.GetProperty("status").GetString());
        Assert.DoesNotContain(world.Frame.Events(), e => e.Name == "reload_dialog");
        Assert.False(C.Services.ScreenService.IsLoadingShowing());
    }

    [Fact]
    public void AContentErrorLeavesNoLevelAndEndsOnTheContentErrorDialog()
    {
        // Only the object tree is altered, so the bundle is present and can be opened, but the
        // level inside has no object named background.
        LevelWorld.PackedCopy(_root, json => json.Replace("\"background\"", "\"backdrop\""));
        using var world = new LevelWorld(packedRoot: _root);
        world.RunUntil(() => C.Services.ScreenService.GetScreenEnt(EScreenState.CommonDialog) != null, what: "the content-error dialog");
        world.Frame.Steps(3);

        Assert.Empty(world.Game.GetEntitiesWithContainsIn(LevelController.containIn));
        Assert.Empty(world.All(GameMatcher.Section));
        Assert.False(C.Services.ScreenService.IsLoadingShowing());
        Assert.False(LevelController.I!.IsCurrent);
        Assert.DoesNotContain(world.Frame.Events(), e => e.Name == "start_level");
    }
}
