using System.Diagnostics;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// The built game as its own process on the test display: over the gallery, Escape twice in quick
/// succession (real key events) ends it after the going-to-background work, with exit code 0.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PressAgainToQuitEndsTheProcess(WindowFixture window)
{
    [Fact]
    public void TwoQuickEscapesOverTheGalleryCloseTheWindowAndExitWithZero()
    {
        var home = Directory.CreateTempSubdirectory("picturepuzzle-quit-").FullName;
        var data = Path.Combine(home, "PicturePuzzle");
        Directory.CreateDirectory(data);
        // An earlier session agreed to the notice and played, so this one opens on the gallery.
        var version = (int)new ScriptableGameConfig().adsConfig.privacyVersion;
        File.WriteAllText(Path.Combine(data, ProgressService.SaveFileName),
            "{\"StringData\":[],\"IntData\":[{\"Key\":\"prv_v\",\"Value\":" + version + "},{\"Key\":\"ss\",\"Value\":1}],\"FloatData\":[]," +
            "\"BoolData\":[{\"Key\":\"prv_acc\",\"Value\":true}]}");
        var fixtureWindow = window.Run(_ => XInput.Window());

        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PicturePuzzle.dll"));
        start.Environment["XDG_DATA_HOME"] = home;
        using var game = Process.Start(start)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            string? gameWindow = null;
            var waited = Stopwatch.StartNew();
            while (gameWindow == null && waited.Elapsed < TimeSpan.FromSeconds(30) && !game.HasExited)
            {
                Thread.Sleep(200);
                gameWindow = XInput.Search("^" + Engine.Raylib.RaylibWindow.Title + "$").FirstOrDefault(w => w != fixtureWindow);
            }
            Assert.NotNull(gameWindow);

            // Pairs of quick presses until the gallery is up to take them (start-up and loading come first).
            while (!game.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60))
            {
                // Refused while the window is not mapped yet (or no longer): then the keys wait a round.
                try { XInput.Xdotool("windowfocus", gameWindow); }
                catch (InvalidOperationException) { game.WaitForExit(500); continue; }
                XInput.TapKeys("Escape");
                Thread.Sleep(100);
                XInput.TapKeys("Escape");
                game.WaitForExit(2000);
            }

            Assert.True(game.HasExited, "the game did not end on two quick Escapes");
            Assert.Equal(0, game.ExitCode);
            var events = File.ReadAllText(Path.Combine(data, "analytics.jsonl"));
            Assert.Contains("\"hide_app\"", events);
            Assert.True(File.Exists(Path.Combine(data, "notifications.json")), "no notifications were planned at exit");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        }
    }
}
