/*
 * Runs a content server inside the test process over a fresh temp folder seeded with known bytes,
 * and gives tests ways to build URLs, send raw requests and swap fault rules. StartAsync writes
 * the files, then creates and starts the host, and wraps both in a TestServer last; DisposeAsync
 * stops the host before it deletes the folder. The frame pumps at the end are independent of the
 * server: they drive a FrameQueueDispatcher from the test's own loop while the test waits.
 */
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;
using PicturePuzzle.Engine.Net;

namespace PicturePuzzle.ContentServer.Tests;

/// <summary>A real server on a free loopback port over a temp content folder of its own.</summary>
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>
    /// Fixed seeds give the same bytes on each run, so a test can compare a download with the
    /// array; the different seeds and lengths keep a level from passing for a preview.
    /// </summary>
    public static readonly byte[] Level = Bytes(4000, 1);
    public static readonly byte[] Preview = Bytes(1500, 2);
    /// <summary>
    /// Stored beside the served root rather than in it, so a response that holds these bytes shows
    /// a request that got out of the root.
    /// </summary>
    public static readonly byte[] Secret = Encoding.ASCII.GetBytes("SECRET-OUTSIDE-THE-ROOT");

    private TestServer(string folder, ContentServerHost host)
    {
        Folder = folder;
        Host = host;
    }

    public string Folder { get; }
    public string Root => Path.Combine(Folder, "root");
    public ContentServerHost Host { get; }
    public Uri BaseAddress => Host.BaseAddress;
    public string Base => Host.BaseAddress.ToString();

    public static async Task<TestServer> StartAsync(Action<ContentServerOptions>? configure = null)
    {
        var folder = Directory.CreateTempSubdirectory("pp-server-").FullName;
        var root = Path.Combine(folder, "root");
        Write(root, "Levels/1/lvl_reg_00001.bundle", Level);
        Write(root, "Previews/1/prv_reg_00001.bundle", Preview);
        Write(root, "PreviewsLock/1/prvl_reg_00001.bundle", Preview);
        File.WriteAllBytes(Path.Combine(folder, "secret.bundle"), Secret);
        File.WriteAllText(Path.Combine(root, "remote_config.json"), """{"android_config_version": 3, "android_cohort_name": "test"}""");

        var options = new ContentServerOptions
        {
            Port = 0,
            Root = root,
            RemoteConfig = Path.Combine(root, "remote_config.json"),
            Admin = true,
        };
        // Runs after the defaults are set and before the host is built from them, so a test can
        // override any option. The files are already written by then, so a changed Root gets no
        // seeding.
        configure?.Invoke(options);
        var host = ContentServerHost.Create(options, LogLevel.Warning);
        await host.StartAsync();
        return new TestServer(folder, host);
    }

    public static void Write(string root, string relative, byte[] data)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    public void Fault(params FaultRule[] rules) => Host.Faults.Replace(rules);

    public string LevelUrl(int version = 1, string postfix = "") =>
        new ContentUrls(Base, postfix).ServerUrl(ContentUrls.LevelPath(1, "lvl_reg_00001"), version);

    /// <summary>Sends the request target exactly as written, bypassing any client-side normalising.</summary>
    public async Task<(int Status, byte[] Body)> RawGetAsync(string target)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", BaseAddress.Port);
        await using var stream = tcp.GetStream();
        var request = Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        using var response = new MemoryStream();
        // The Connection: close header has the server end the stream after its response, which
        // lets the copy finish; a stream left open ends in a TimeoutException after five seconds.
        await stream.CopyToAsync(response).WaitAsync(TimeSpan.FromSeconds(5));
        var raw = response.ToArray();
        var text = Encoding.ASCII.GetString(raw);
        var status = int.Parse(text.Split(' ', 3)[1]);
        // ASCII decoding gives one character per byte, so an index in the text also fits the raw
        // bytes: a blank line found at 120 puts the body at 124.
        var headerEnd = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (status, raw[(headerEnd + 4)..]);
    }

    public async ValueTask DisposeAsync()
    {
        await Host.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    private static byte[] Bytes(int count, int seed)
    {
        var data = new byte[count];
        new Random(seed).NextBytes(data);
        return data;
    }
}

/// <summary>A main loop in miniature: pumps the dispatcher like frames until a condition holds.</summary>
public static class Frames
{
    /// <summary>
    /// The condition is checked first, so one that already holds returns without a pump.
    /// </summary>
    public static async Task PumpUntilAsync(FrameQueueDispatcher dispatcher, Func<bool> done, double seconds = 5)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("condition not reached while pumping frames");
            dispatcher.Pump();
            await Task.Delay(5);
        }
    }

    /// <summary>
    /// Pumps for the full time whatever happens; zero or fewer seconds pump nothing.
    /// </summary>
    public static async Task PumpForAsync(FrameQueueDispatcher dispatcher, double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            dispatcher.Pump();
            await Task.Delay(5);
        }
    }
}
