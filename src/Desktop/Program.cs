namespace PicturePuzzle.Desktop;

public static class Program
{
    public static void Main()
    {
        using var host = DesktopHost.Open();
        using var title = new TitleFrame(host.renderer);
        host.Run(title);
    }
}
