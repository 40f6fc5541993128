namespace PicturePuzzle.Desktop;

public static class Program
{
    public static void Main()
    {
        using var host = DesktopHost.Open();
        using var game = GameApp.Start(host);
        using var hangs = game.WatchForHangs();
        host.Run(game);
        // Closed by the window or by "Press again to quit": one exit path, then the window closes.
        game.Exit();
    }
}
