/*
 * Runs a ContentServerHost over a temporary folder and lets tests break it on purpose. StartAsync
 * writes the document and starts the host, Fault makes requests fail, and DisposeAsync stops the
 * host and removes the folder. PumpUntilAsync serves callers waiting for a callback, because
 * network replies need real time while the scheduler needs frames.
 */
using Microsoft.Extensions.Logging;
using PicturePuzzle.ContentServer;

namespace PicturePuzzle.Sdks.Tests;

/// <summary>A real content server on a free loopback port that serves one remote configuration document.</summary>
internal sealed class ConfigServer : IAsyncDisposable
{
    private ConfigServer(string folder, ContentServerHost host)
    {
        Folder = folder;
        Host = host;
    }

    public string Folder { get; }
    public ContentServerHost Host { get; }
    public string DocumentPath => Path.Combine(Folder, "remote_config.json");
    public string DocumentUrl => Host.BaseAddress + "remote_config.json";

    public static async Task<ConfigServer> StartAsync(string document)
    {
        var folder = Directory.CreateTempSubdirectory("pp-rc-server-").FullName;
        // The content root is a subfolder, so the document lies beside it and is served through
        // the RemoteConfig option.
        Directory.CreateDirectory(Path.Combine(folder, "root"));
        File.WriteAllText(Path.Combine(folder, "remote_config.json"), document);
        var host = ContentServerHost.Create(new ContentServerOptions
        {
            Port = 0, Root = Path.Combine(folder, "root"), RemoteConfig = Path.Combine(folder, "remote_config.json"), Admin = true,
        }, LogLevel.Warning);
        await host.StartAsync();
        return new ConfigServer(folder, host);
    }

    /// <summary>
    /// Replaces the whole rule list, so a second call drops the first rule.
    /// </summary>
    public void Fault(FaultRule rule) => Host.Faults.Replace([rule]);

    public async ValueTask DisposeAsync()
    {
        // The host stops first, so that it no longer uses the files being deleted.
        await Host.DisposeAsync();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    /// <summary>Steps frames with real time passing until the condition holds.</summary>
    public static async Task PumpUntilAsync(ManualSdkScheduler scheduler, Func<bool> done, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            // Checked after the condition, so a condition that already holds returns without
            // stepping a frame.
            if (DateTime.UtcNow > deadline) throw new TimeoutException("condition not reached while pumping frames");
            scheduler.Frame(0.01);
            await Task.Delay(5);
        }
    }
}
