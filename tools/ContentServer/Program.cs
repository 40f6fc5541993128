namespace PicturePuzzle.ContentServer;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        ContentServerHost host;
        try
        {
            host = ContentServerHost.FromArgs(args);
        }
        catch (ArgumentException e)
        {
            await Console.Error.WriteLineAsync("ContentServer: " + e.Message);
            return 2;
        }
        await using (host)
        {
            await host.StartAsync();
            Console.WriteLine($"listening {host.BaseAddress}");
            Console.Out.Flush();
            await host.WaitForShutdownAsync();
        }
        return 0;
    }
}
