/*
 * Builds the host from the arguments, starts it and then waits for shutdown. The exit code tells a
 * calling script what happened: 0 after an orderly stop, 2 for bad arguments, 3 when the server
 * cannot listen. Errors go to standard error, so standard output carries just the "listening"
 * line.
 */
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
            try
            {
                await host.StartAsync();
            }
            catch (IOException e)
            {
                // Most often the port is taken; say so in one line, since scripts show it to the player.
                var inUse = e.InnerException?.GetType().Name == "AddressInUseException" || e.Message.Contains("address already in use", StringComparison.OrdinalIgnoreCase);
                await Console.Error.WriteLineAsync("ContentServer: " + (inUse ? $"127.0.0.1:{host.Port} is in use by another program" : "cannot listen: " + e.Message));
                return 3;
            }
            // Printed after StartAsync has succeeded, so a script may wait for this line before it
            // connects.
            Console.WriteLine($"listening {host.BaseAddress}");
            Console.Out.Flush();
            await host.WaitForShutdownAsync();
        }
        return 0;
    }
}
