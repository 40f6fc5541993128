/*
 * Plays the first level past the local ones twice over: once with the content server unreachable,
 * once with a real server started in the test. Both tests go through SecondSessionInTheGallery,
 * which finishes a first start-up in the same folder and hands back a second running game with the
 * levels unlocked. They then scroll to the tile, open its preview and tap Start. Game state is
 * read through the static C inside window.Run, so only plain results and the screenshot leave it,
 * and these are checked after the game is disposed.
 */
using static PicturePuzzle.Desktop.Tests.PaletteShades;
using System.Numerics;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>A level that lives on the server plays when the server answers; offline it offers a reload and the game goes on.</summary>
public sealed class ServerLevelPlaysOrOffersAReload(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-offline-")
{
    [Fact]
    public void StartingAServerLevelOfflineShowsTheReloadDialogAndClosingItReturnsToTheGallery()
    {
        var (shot, reload, close, backInGallery, noDialog) = window.Run(host =>
        {
            var settings = Offline();
            using var game = SecondSessionInTheGallery(host, settings, out var player);

            // Indexes count from zero, so the count of local levels is itself the index of the
            // first level after them. With 20 local levels, index 20 is taken and its menu number
            // must be 21 or more.
            var index = C.Config.firebaseConfig.localLevelsCount;
            var desc = C.Services.ProgressService.LevelDescs[index];
            Assert.True(desc.MenuNumber > C.Config.firebaseConfig.localLevelsCount);
            ScrollUntilVisible(player, index);
            var tile = TileBox(player, index);
            player.Tap(tile.Center);
            Assert.True(player.RunUntil(() => Player.Screen(EScreenState.LevelPreviewDialog) != null, 5), "the server tile opened no preview");
            Assert.Equal(desc.MenuNumber, C.Game.level.desc.MenuNumber);
            player.Frames(40);
            player.Tap("Start");

            // The loading screen stays under the dialog: the level is still to come.
            var ok = player.RunUntil(() => Player.Screen(EScreenState.CommonDialog) != null, 30);
            // Gathered before the assertion so that a timeout reports which screens were up, with
            // those being hidden marked.
            var screens = string.Join(",", C.Game.GetGroup(GameMatcher.AllOf(GameMatcher.Screen, GameMatcher.Instance)).GetEntities().Select(e => e.screen.screen + (e.isHideScreen ? "(hide)" : "")));
            Assert.True(ok, "no reload dialog; screens: " + screens);
            // A dialog refuses taps in its first second.
            player.Frames(75);
            Assert.True(Player.IsLoading, "the loading screen went from under the reload dialog");
            var dialog = Player.Screen(EScreenState.CommonDialog)!.instance.value;
            // Both button boxes are measured while the dialog is open, since the tap on Close
            // takes it away; the pixel checks below still need them.
            var reload = player.ScreenBox(FindIn(dialog, "ButtonGreen") ?? throw new Xunit.Sdk.XunitException("no Reload button"));
            var close = player.ScreenBox(FindIn(dialog, "Close") ?? throw new Xunit.Sdk.XunitException("no close button"));
            var shot = window.Screenshot(host);

            player.Tap(close.Center);
            // All three conditions have to hold at once: the dialog is gone, the menu is there and
            // the loading screen has ended. The menu alone could be present under a loading
            // screen.
            var back = player.RunUntil(() => Player.Screen(EScreenState.CommonDialog) == null && Player.Screen(EScreenState.MenuScreen) != null && !Player.IsLoading, 20);
            player.Frames(30);
            return (shot, reload, close, back, Player.Screen(EScreenState.LevelPreviewDialog) == null);
        });

        // Cuts a tenth off each side and a fifth off top and bottom, so the button's edges do not
        // count. A 200 by 50 button leaves 160 by 30, or 4800 pixels, of which more than 1600 must
        // be green; the rest leaves room for the label.
        var inner = new Rect(reload.X + reload.Width * 0.1f, reload.Y + reload.Height * 0.2f, reload.Width * 0.8f, reload.Height * 0.6f);
        var green = 0;
        for (var y = (int)inner.Y; y < (int)(inner.Y + inner.Height); y++)
            for (var x = (int)inner.X; x < (int)(inner.X + inner.Width); x++)
                if (shot[x, y].IsNear(Green, 20)) green++;
        Assert.True(green > inner.Width * inner.Height / 3, $"the Reload button shows {green} green pixels");
        // The dialog's card lies around its close button.
        Assert.True(shot[(int)close.X - 20, (int)close.Center.Y].IsNear(Card, 10), $"dialog card {shot[(int)close.X - 20, (int)close.Center.Y]}");
        Assert.True(backInGallery, "closing the reload dialog did not return to the gallery");
        Assert.True(noDialog, "a level dialog stayed open over the gallery");
    }

    [Fact]
    public async Task AServerLevelPlaysWhenTheContentServerAnswers()
    {
        // Port 0 lets the system pick a free port, so the real address is known only after
        // StartAsync and is copied into the settings from there.
        await using var server = PicturePuzzle.ContentServer.ContentServerHost.Create(new PicturePuzzle.ContentServer.ContentServerOptions
        {
            Port = 0,
            Root = Path.Combine(RepoRoot(), "content", "server"),
            RemoteConfig = Path.Combine(RepoRoot(), "content", "remote_config.json"),
        }, Microsoft.Extensions.Logging.LogLevel.Warning);
        await server.StartAsync();
        var settings = DesktopSettings.Read(Path.Combine(AppContext.BaseDirectory, GameApp.SettingsFileName));
        settings.ContentServerBase = server.BaseAddress.ToString();

        var (playing, dialog, texts, bar) = window.Run(host =>
        {
            using var game = SecondSessionInTheGallery(host, settings, out var player);

            var index = C.Config.firebaseConfig.localLevelsCount;
            ScrollUntilVisible(player, index);
            player.Tap(TileBox(player, index).Center);
            Assert.True(player.RunUntil(() => Player.Screen(EScreenState.LevelPreviewDialog) != null, 5), "the server tile opened no preview");
            player.Frames(40);
            player.Tap("Start");

            // The loading screen follows the download: its bar shows and its percentage moves off 0.
            var texts = new HashSet<string>();
            // Both this flag and the set of texts are filled from within the wait condition below,
            // because the loading screen is gone by the time that condition holds.
            var bar = false;
            var ok = player.RunUntil(() =>
            {
                if (C.Services.ScreenService.GetLoadingScreen() is { hasInstance: true } loading && loading.instance.value.GetComponent<LoadingFastView>() is { } view)
                {
                    if (view.ProgressText != null) texts.Add(view.ProgressText.Text);
                    // The flag latches: one frame with a visible slider above zero is enough,
                    // whatever later frames show.
                    bar |= view.Slider is { GameObject.ActiveInHierarchy: true, Value: > 0 };
                }
                // A game screen alone is not enough: loading must be over and at least one deck
                // piece must be playable.
                return Player.Screen(EScreenState.GameScreen) != null && !Player.IsLoading && player.PlayableDeckPieces().Count > 0;
            }, 30);
            return (ok, Player.Screen(EScreenState.CommonDialog) != null, texts, bar);
        });

        Assert.True(playing, "the server level never became playable");
        Assert.False(dialog, "a dialog opened over the server level");
        // The starting text "Loading 0%" is left out, so some later percentage must have been seen
        // for this to pass.
        Assert.True(texts.Any(t => t.StartsWith("Loading ", StringComparison.Ordinal) && t != "Loading 0%"),
            "the loading screen never showed the download's progress: " + string.Join(", ", texts));
        Assert.True(bar, "the loading screen's bar never filled");
    }

    /// <summary>A first start-up, then a second session whose gallery opens every level (the game's debug unlock toggle).</summary>
    private GameApp SecondSessionInTheGallery(DesktopHost host, DesktopSettings settings, out Player player)
    {
        // State of an earlier run is dropped before each of the two starts, and the first game is
        // disposed before the second opens the same folder. The returned game belongs to the
        // caller, who must dispose it.
        Player.ForgetTheRun();
        using (var first = GameApp.Start(host, host.Input, folder, settings))
        {
            // At most 1200 steps of 1/60, which is 20 seconds of game time, before the assertion
            // reports an unfinished start-up.
            var f = 0;
            while (!first.Controller.IsInitialized && f++ < 1200) host.StepFrame(first, 1 / 60f);
            Assert.True(first.Controller.IsInitialized, "first start-up did not finish");
        }
        Player.ForgetTheRun();

        var pointer = new ScriptedInput(host.Input);
        var game = GameApp.Start(host, pointer, folder, settings);
        player = new Player(host, game, pointer);
        // A lambda cannot capture an out parameter, so the wait below uses this local copy.
        var p = player;
        Assert.True(p.RunUntil(() => Player.Screen(EScreenState.MenuScreen) != null && !Player.IsLoading, 20), "no gallery");
        p.Frames(60);
        C.Services.ProgressService.Entities.TestUnlockLevelsEnt.ReplaceToggle(true, false);
        return game;
    }

    private static string RepoRoot()
    {
        // Walks up from the test binaries until a folder holds the solution file; running past the
        // drive's root leaves null and throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "PicturePuzzle.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root was not found");
    }

    /// <summary>The deployment settings with the content server at a loopback port nothing listens on.</summary>
    private static DesktopSettings Offline()
    {
        var settings = DesktopSettings.Read(Path.Combine(AppContext.BaseDirectory, GameApp.SettingsFileName));
        // Binding to port 0 yields a port that was free a moment ago. Stopping the listener before
        // the game starts makes connections there fail.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        settings.ContentServerBase = $"http://127.0.0.1:{port}/";
        return settings;
    }

    private static GameObject? FindIn(GameObject root, string name)
    {
        // Searches depth first, the root itself included, and returns the first match or null.
        if (root.Name == name) return root;
        foreach (var child in root.Transform.Children)
            if (FindIn(child.GameObject, name) is { } found) return found;
        return null;
    }

    private static Rect TileBox(Player player, int index)
    {
        // Single throws unless exactly one menu item has this index.
        var tile = C.Game.GetGroup(GameMatcher.MenuItem).GetEntities().Single(t => t.scrollItem.index == index);
        Assert.True(tile.hasFromPool, $"tile {index} holds no view");
        return player.ScreenBox(tile.fromPool.gameObject);
    }

    /// <summary>Drags the gallery up until the tile is wholly inside the window.</summary>
    private static void ScrollUntilVisible(Player player, int index)
    {
        var height = player.camera.ScreenSize.Y;
        for (var i = 0; i < 6; i++)
        {
            var tile = C.Game.GetGroup(GameMatcher.MenuItem).GetEntities().Single(t => t.scrollItem.index == index);
            // A tile without a pooled view has no box to measure, so the gallery is simply dragged
            // further.
            if (tile.hasFromPool)
            {
                var box = player.ScreenBox(tile.fromPool.gameObject);
                // The box must start below 150 pixels from the top and end more than 20 above the
                // bottom, so a tap at its centre lands on the tile.
                if (box.Y > 150 && box.Y + box.Height < height - 20) return;
            }
            var pointer = player.pointer;
            var start = new Vector2(player.camera.ScreenSize.X / 2, height * 0.7f);
            // The pointer is put in place before the button goes down, so the press starts at this
            // point and not wherever the last drag ended.
            pointer.PointerPosition = start;
            player.Frames(2);
            pointer.down = true;
            // Twenty steps of 10 pixels move the pointer 200 pixels up, one frame apiece, so the
            // game sees a drag and not a jump.
            for (var s = 1; s <= 20; s++)
            {
                pointer.PointerPosition = start - new Vector2(0, 10 * s);
                player.Frames(1);
            }
            pointer.down = false;
            // Lets the list come to rest before the tile is measured again.
            player.Frames(60);
        }
        Assert.Fail($"tile {index} never came fully on screen");
    }
}
