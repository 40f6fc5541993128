using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop;

public static class Program
{
    public const string CannotStartTitle = "PicturePuzzle can't start";

    public static void Main()
    {
        using var folder = DataFolder.Claim(AppFacts.DefaultPersistentPath());
        using var host = DesktopHost.Open();
        if (folder.IsHeldByAnotherCopy)
        {
            MessageScreen.Show(host, folder.Problem!, "Only one copy can play on the same saved progress. Go on in the window already open.");
            return;
        }
        if (folder.Problem != null)
        {
            MessageScreen.Show(host, CannotStartTitle, folder.Problem, "Data folder: " + folder.Path);
            return;
        }

        using var game = GameApp.Start(host, folder.Path);
        Exception? failure;
        var hangs = game.WatchForHangs();
        using var crashes = game.WatchForCrashes();
        try
        {
            host.Run(game);
            failure = game.Controller.StartupFailure;
            // Closed by the window or by "Press again to quit": one exit path, then the window closes.
            if (failure == null) game.Exit();
        }
        finally
        {
            hangs.Dispose();
        }
        // The card runs a loop of its own, with the watchdog off: the stopped game is no hang.
        if (failure != null)
            MessageScreen.Show(host, CannotStartTitle, "Start-up stopped: " + failure.Message, "Data folder: " + folder.Path);
    }
}
