/*
 * Sets up everything a bundle test needs to download over real HTTP while the test steps the
 * engine by hand. StartAsync is the way in: the private constructor prepares folders, engine, log
 * sink and cache storages, then the content is copied, the server started, and the service built
 * on the server's address. Tests put bytes on the server, start requests and step frames until
 * they end. The log sink and cache are static, so the rig must be disposed to put the sink back
 * and reset the game state.
 */
using System.IO.Compression;
using PicturePuzzle.ContentServer;
using PicturePuzzle.Engine.Headless;
using PicturePuzzle.Engine.Net;

/// <summary>
/// A headless engine with a bundle service over a temp packed folder and disk cache, talking to a
/// real content server on a loopback port that serves a temp copy of some committed bundles.
/// </summary>
internal sealed class BundleRig : IAsyncDisposable
{
    /// <summary>
    /// Bundle paths are written without the ".bundle" extension, which the file helpers append.
    /// </summary>
    public const string LevelPath = "Levels/1/lvl_reg_00003";
    public const string PreviewPath = "Previews/1/prv_reg_00001";

    public readonly string Folder = Directory.CreateTempSubdirectory("pp-bundles-").FullName;
    public readonly List<string> Warnings = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the sink from before the
    /// rig replaced it.
    /// </summary>
    private readonly Action<PicturePuzzle.Engine.LogLevel, string> _oldSink = Log.Sink;

    private BundleRig()
    {
        Directory.CreateDirectory(ServerRoot);
        Engine = new HeadlessEngine(Path.Combine(Folder, "data"));
        Log.Sink = (level, line) =>
        {
            // Lines can arrive from other threads than the test's, so the list is locked; a reader
            // that runs while transfers do should take the same lock.
            if (level >= PicturePuzzle.Engine.LogLevel.Warning) lock (Warnings) Warnings.Add(line);
        };
        GameReset.All();
        // Registering a name twice throws, so both storages are added after the reset.
        BundleCache.RegisterStorage(new CacheStorage(BundleCache.PreviewStorage, CacheStorage.CacheType.ByMemory, 2));
        BundleCache.RegisterStorage(new CacheStorage(BundleCache.LevelStorage, CacheStorage.CacheType.Stack, 2));
    }

    public HeadlessEngine Engine { get; }
    public ContentServerHost Server { get; private set; } = null!;
    public BundleService Service { get; private set; } = null!;
    public DiskCache Disk { get; private set; } = null!;
    public string ServerRoot => Path.Combine(Folder, "server");
    public string PackedRoot => Path.Combine(Folder, "packed");

    public static async Task<BundleRig> StartAsync(int timeOutSec = 50)
    {
        // The level and the preview go to the server, the latter from the "Local" content. Level 8
        // goes only to the packed folder, so the server has no copy of it.
        var rig = new BundleRig();
        CopyCommitted("server", LevelPath, rig.ServerRoot);
        CopyCommitted("Local", PreviewPath, rig.ServerRoot);
        CopyCommitted("Local", "Levels/1/lvl_reg_00008", Path.Combine(rig.PackedRoot, "Local"));
        rig.Server = ContentServerHost.Create(new ContentServerOptions { Port = 0, Root = rig.ServerRoot, RemoteConfig = Path.Combine(rig.Folder, "none.json") },
            Microsoft.Extensions.Logging.LogLevel.Warning);
        await rig.Server.StartAsync();
        // Port 0 lets the system pick a free port, so the address is known only after the server
        // has started. The config is in place before the service is constructed.
        rig.Engine.Code.Add(BundleServiceConfig.ResourceName, new BundleServiceConfig { path = rig.Server.BaseAddress.ToString(), timeOutSec = timeOutSec });
        rig.Disk = new DiskCache(Path.Combine(rig.Folder, "disk"));
        rig.Service = new BundleService(rig.Engine.Loop, rig.PackedRoot, rig.Disk);
        return rig;
    }

    /// <summary>Puts bytes on the server under a bundle path.</summary>
    public void Serve(string bundlePath, byte[] data)
    {
        var file = Path.Combine(ServerRoot, bundlePath + ".bundle");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Replaces a file already there, so a test can change what a path serves between two
        // requests.
        File.WriteAllBytes(file, data);
    }

    public static byte[] Zip(params (string name, string text)[] entries)
    {
        using var stream = new MemoryStream();
        // The archive writes its directory when disposed, so this block must close before ToArray;
        // leaveOpen keeps the stream usable after that. Each entry's writer closes within its own
        // turn, as create mode allows one open entry at a time.
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                using var w = new StreamWriter(zip.CreateEntry(name).Open());
                w.Write(text);
            }
        }
        return stream.ToArray();
    }

    /// <summary>Steps frames (real time passes too, for the transfer threads) until the handler is done.</summary>
    /// <summary>Steps until the request ended, or until <paramref name="until"/> holds when one is given.</summary>
    public async Task UntilDone<T>(BundleResponseHandler<T> handler, double seconds = 10, Func<bool>? until = null) where T : class
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        // When until is given, the handler's status is not looked at, so the request may still be
        // running on return. The condition is tested before the deadline, so a finished request
        // does not time out.
        while (until != null ? !until() : handler.Status is BundleResponseStatus.None or BundleResponseStatus.InProcess)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the request did not end");
            Engine.Step();
            await Task.Delay(5);
        }
    }

    /// <summary>
    /// Has no end condition besides the clock, which suits checks that something does not happen.
    /// </summary>
    public async Task StepFor(double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            Engine.Step();
            await Task.Delay(5);
        }
    }

    /// <summary>
    /// Counts version 1 requests only. The slashes are escaped as in the request:
    /// "/android_v1%2FLevels%2F1%2Flvl_reg_00003" for LevelPath.
    /// </summary>
    public int ServedCount(string bundlePath) => Server.Stats.CountOf("/android_v1%2F" + bundlePath.Replace("/", "%2F"));

    private static void CopyCommitted(string from, string bundlePath, string toRoot)
    {
        var source = Path.Combine(PicturePuzzle.Game.Tests.Repo.Root, "content", from, bundlePath + ".bundle");
        var target = Path.Combine(toRoot, bundlePath + ".bundle");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // Throws if the target exists, which the fresh temp folder rules out.
        File.Copy(source, target);
    }

    public async ValueTask DisposeAsync()
    {
        // The service goes first, while the server and the engine loop it was built on still
        // exist. The folder goes last, and an IOException there only leaves temp files behind.
        Service.Dispose();
        await Server.DisposeAsync();
        Engine.Dispose();
        Log.Sink = _oldSink;
        GameReset.All();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
