/*
 * Starts the built game as a child process whose data home is a temporary folder, and checks the
 * card it shows when that folder cannot be used. Each row of Cases spoils the folder in its own
 * way; the test then waits for the window and the logged message, clicks Close and compares the
 * folder with a snapshot taken before the start. Another test kills a running copy to show that
 * its lock goes with it, and the last one draws the card inside the fixture's window to check its
 * look. Child output arrives on other threads, so the log list is read and written under a lock.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using static PicturePuzzle.Desktop.Tests.PaletteShades;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// The built game as its own process over a data folder it cannot use: a card says why, a real click
/// on its Close button ends the process with 0, and where the folder was never the game's to use
/// nothing in it is read, written or made. The next such folder is one more row.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UnusableDataFolderShowsWhy(WindowFixture window) : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every row works in its own home folder.
    /// </summary>
    private readonly TempDirectory _home = new("picturepuzzle-folder-");

    /// <summary>
    /// Must match the folder the child derives from XDG_DATA_HOME, which StartGame points at the
    /// home folder.
    /// </summary>
    private string Data => Path.Combine(_home.Path, "PicturePuzzle");

    public void Dispose() => _home.Dispose();

    /// <param name="Arrange">Prepares the folder; what it returns is held until the game has ended.</param>
    /// <param name="Says">Given the folder, what the logged card text holds where the title alone does not tell the row.</param>
    private sealed record Case(Func<string, IDisposable?> Arrange, string Title, bool TouchesNothing, Func<string, string>? Says = null);

    /// <summary>
    /// Keyed by a readable name because the theory passes only that string; the row, with its
    /// delegates, is looked up inside the test.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["another copy holds the data folder"] = new(data =>
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, ProgressService.SaveFileName), "{\"IntData\":[{\"Key\":\"chl_lvl\",\"Value\":1}]}");
            // The same OS lock a running copy holds.
            var held = DataFolder.Claim(data);
            Assert.Null(held.Problem);
            return held;
        }, "PicturePuzzle is already running", TouchesNothing: true),

        ["a plain file where the data folder belongs"] = new(data =>
        {
            File.WriteAllText(data, "not a folder");
            return null;
        }, Program.CannotStartTitle, TouchesNothing: true),

        ["a symbolic link to nowhere where the data folder belongs"] = new(data =>
        {
            File.CreateSymbolicLink(data, Unplugged(data));
            return null;
        }, Program.CannotStartTitle, TouchesNothing: true,
            Says: data => "The data folder is a link that points nowhere: " + Unplugged(data) + " does not exist."),

        ["a file where the downloaded bundles' folder belongs"] = new(data =>
        {
            // Here the data folder itself is usable and only a path inside it is blocked, so the
            // game may write before it stops and the row does not ask for an untouched folder.
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "bundles"), "not a folder");
            return null;
        }, Program.CannotStartTitle, TouchesNothing: false),
    };

    /// <summary>
    /// The parent folder is never created, which is what leaves the link dangling.
    /// </summary>
    private static string Unplugged(string data) => Path.Combine(Path.GetDirectoryName(data)!, "unplugged-disk", "PicturePuzzle");

    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void TheCardSaysWhyAndItsCloseButtonEndsTheProcess(string name)
    {
        var row = Cases[name];
        using var held = row.Arrange(Data);
        // Taken after Arrange, so the row's own files are part of the starting state, and before
        // the child can touch anything.
        var before = Snapshot(_home.Path);

        using var game = StartGame(out var log);
        try
        {
            var gameWindow = WaitForWindow(game);
            // A row without Says adds an empty string, which every line contains, so its title
            // alone decides.
            Assert.True(WaitFor(() => { lock (log) return log.Any(l => l.Contains("[Desktop] " + row.Title) && l.Contains(row.Says?.Invoke(Data) ?? "")); }, game),
                "no message logged: " + string.Join("\n", log.TakeLast(20)));
            ClickCloseUntilEnded(game, gameWindow);

            Assert.True(game.HasExited, "the game did not end at its Close button");
            Assert.Equal(0, game.ExitCode);
            if (row.TouchesNothing) Assert.Equal(before, Snapshot(_home.Path));
        }
        finally
        {
            // Reached with a live process only when a check failed; killing it keeps a stray game
            // from holding the folder or the screen.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public void ACopyKilledOutrightLeavesNoLockBehindAndWhileItRunsASecondCopyStopsAtItsCard()
    {
        using var first = StartGame(out _);
        try
        {
            // The lock is taken before the window opens; probing earlier could take it first.
            WaitForWindow(first);
            Assert.True(IsHeld(Data), "the first copy does not hold the data folder");
            using (var second = StartGame(out var log))
            {
                var secondWindow = WaitForWindow(second);
                Assert.True(WaitFor(() => { lock (log) return log.Any(l => l.Contains("is already running")); }, second));
                ClickCloseUntilEnded(second, secondWindow);
                Assert.True(second.HasExited);
                Assert.Equal(0, second.ExitCode);
            }
            // Closing the second copy's card must not take the running game down with it.
            Assert.False(first.HasExited, "the first copy did not go on");

            first.Kill(); // SIGKILL: no exit work, no chance to let go of the lock
            first.WaitForExit(10_000);
            // The claim is made only after the killed process has ended, since the system lets go
            // of its lock at that point. A null Problem means the folder can be used again.
            using var next = DataFolder.Claim(Data);
            Assert.Null(next.Problem);
        }
        finally
        {
            if (!first.HasExited) first.Kill(entireProcessTree: true);
        }
    }

    /// <summary>
    /// One row has no detail line and the other has a long path, which puts the check for text
    /// running past the card's edge to work.
    /// </summary>
    [Theory]
    [InlineData("PicturePuzzle is already running", "Only one copy can play on the same saved progress. Go on in the window already open.", null)]
    [InlineData(Program.CannotStartTitle, "Start-up stopped: Access to the path '/home/player/.local/share/PicturePuzzle/bundles/' is denied.",
        "Data folder: /home/player/.local/share/a-rather-long-folder-name/that-goes-on/PicturePuzzle")]
    public void TheCardHasTheGamesLookAndARealClickOnCloseEndsIt(string title, string text, string? detail)
    {
        var (shot, closed) = window.Run(host =>
        {
            using var screen = MessageScreen.Open(host, title, text, detail);
            for (var i = 0; i < 3; i++) host.StepFrame(screen, 1 / 60f);
            var image = window.Screenshot(host);
            // The card is laid out in 1080 by 1920 units and fitted by the tighter side: a 540 by
            // 960 window gives 0.5, so an offset of 300 units becomes 150 pixels.
            var scale = Math.Min(host.Renderer.ScreenSize.X / 1080f, host.Renderer.ScreenSize.Y / 1920f);
            XInput.Click(host.Renderer.ScreenSize.X / 2, host.Renderer.ScreenSize.Y / 2 + MessageScreen.ButtonY * scale);
            // The click arrives through the X server, so up to three frames are allowed for the
            // screen to notice it.
            for (var i = 0; i < 3 && !screen.QuitRequested; i++) host.StepFrame(screen, 1 / 60f);
            return (image, screen.QuitRequested);
        });

        int cx = shot.width / 2, cy = shot.height / 2;
        float k = Math.Min(shot.width / 1080f, shot.height / 1920f);
        Assert.True(shot[4, 4].IsNear(Paper, 6), $"background {shot[4, 4]}");
        // Half the card's width left of the centre is its edge; the probes 12 pixels to either
        // side must find card on one and paper on the other.
        var cardLeft = (int)(cx - MessageScreen.CardWidth / 2 * k);
        Assert.True(shot[cardLeft + 12, cy].IsNear(Card, 8), $"card {shot[cardLeft + 12, cy]}");
        Assert.True(shot[cardLeft - 12, cy].IsNear(Paper, 6), $"beside the card {shot[cardLeft - 12, cy]}");
        var buttonY = (int)(cy + MessageScreen.ButtonY * k);
        Assert.True(shot[cx - (int)(MessageScreen.ButtonWidth / 2 * k) + 30, buttonY].IsNear(Green, 10), $"button {shot[cx - 80, buttonY]}");
        // The title is drawn in ink inside the card's upper part.
        var titleTop = (int)(cy - MessageScreen.CardHeight / 2 * k);
        // Counts ink only in the top 240 layout units of the card, so the body text further down
        // cannot stand in for the title.
        var inked = 0;
        for (var y = titleTop; y < titleTop + (int)(240 * k); y++)
            for (var x = cardLeft; x < cardLeft + (int)(MessageScreen.CardWidth * k); x++)
                if (shot[x, y].IsNear(Ink, 60)) inked++;
        Assert.True(inked > 200, $"only {inked} title pixels");
        // Nothing of the card's texts runs past its edges.
        for (var y = titleTop; y < (int)(cy + MessageScreen.CardHeight / 2 * k); y++)
            Assert.True(shot[cardLeft - 8, y].IsNear(Paper, 6), $"something drawn beside the card at y {y}: {shot[cardLeft - 8, y]}");
        Assert.True(closed, "the click on Close did not end the screen");
    }

    /// <summary>
    /// Runs the game's assembly through dotnet and collects both output streams in one list. The
    /// caller disposes the process and must lock the list while reading it.
    /// </summary>
    private Process StartGame(out List<string> log)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PicturePuzzle.dll"));
        start.Environment["XDG_DATA_HOME"] = _home.Path;
        var game = Process.Start(start)!;
        var lines = new List<string>();
        // A null Data marks the end of the stream and is not a line.
        game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        // The handlers above cannot capture an out parameter, so they fill a local list that is
        // handed out here.
        log = lines;
        return game;
    }

    private string WaitForWindow(Process game)
    {
        var fixtureWindow = window.Run(_ => XInput.Window());
        // The title is anchored at both ends for an exact match, and the fixture's own window is
        // left out of the results.
        string? found = null;
        Assert.True(WaitFor(() => (found = XInput.Search("^" + Engine.Raylib.RaylibWindow.Title + "$").FirstOrDefault(w => w != fixtureWindow)) != null, game),
            "the game opened no window");
        return found!;
    }

    private static void ClickCloseUntilEnded(Process game, string gameWindow)
    {
        // Worked out from the fixture's size and scaled by width, so it holds only while the game
        // opens at that size and width is the tighter side of the layout.
        var (x, y) = (WindowFixture.Width / 2, WindowFixture.Height / 2 + (int)(MessageScreen.ButtonY * WindowFixture.Width / 1080f));
        var waited = Stopwatch.StartNew();
        while (!game.HasExited && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            // Refused while the window is not mapped yet: then the click waits a round.
            try { XInput.Xdotool("mousemove", "--window", gameWindow, $"{x}", $"{y}", "click", "1"); }
            catch (InvalidOperationException) { }
            // Paces the loop to about one click a second and returns early once the process ends.
            // The loop gives up after 30 seconds without failing; callers check HasExited
            // themselves.
            game.WaitForExit(1000);
        }
    }

    private static bool WaitFor(Func<bool> condition, Process game, double seconds = 30)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            if (condition()) return true;
            // Once the process has ended nothing more will come from it, so the condition gets one
            // last look, for a change made between the first check and the exit.
            if (game.HasExited) return condition();
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>
    /// Finds out by trying to claim the folder. If the claim succeeds, the probe holds the lock
    /// itself until it is disposed on return.
    /// </summary>
    private static bool IsHeld(string data)
    {
        using var probe = DataFolder.Claim(data);
        return probe.IsHeldByAnotherCopy;
    }

    // Every entry under the folder with its size, time and bytes (the held lock's cannot be read), a link with where it leads:
    // any write, creation or removal shows.
    private static List<string> Snapshot(string root) =>
        Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(p => new FileInfo(p).LinkTarget is { } target ? $"{p} -> {target}"
                : File.Exists(p)
                ? $"{p} {new FileInfo(p).Length} {File.GetLastWriteTimeUtc(p):O} {(Path.GetFileName(p) == DataFolder.LockFileName ? "" : Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(p))))}"
                : $"{p}/ {Directory.GetLastWriteTimeUtc(p):O}")
            .ToList();
}
