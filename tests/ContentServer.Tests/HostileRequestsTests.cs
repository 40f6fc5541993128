using System.Net;
using System.Net.Sockets;

namespace PicturePuzzle.ContentServer.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    // Memory is measured for the whole process: nothing else may run meanwhile.
    public const string Name = "runs alone";
}

/// <summary>
/// The server met with hostile loads and trees. Each row sets up its server, throws its load at it
/// and checks what must hold; then the server must still answer a plain download. The next such
/// input is one more row.
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class HostileRequestsTests
{
    private const int MaxConnections = 16;

    private static readonly Dictionary<string, Func<TestServer, Task>> Cases = new()
    {
        ["a symbolic link to a file outside the root"] = async server =>
        {
            File.CreateSymbolicLink(Path.Combine(server.Root, "Levels", "1", "lvl_reg_00009.bundle"), Path.Combine(server.Folder, "secret.bundle"));
            var (status, body) = await server.RawGetAsync("/android_v1%2FLevels%2F1%2Flvl_reg_00009");
            Assert.NotEqual(200, status);
            Assert.DoesNotContain("SECRET", System.Text.Encoding.ASCII.GetString(body));
        },

        ["a symbolic link to a folder outside the root"] = async server =>
        {
            Directory.CreateSymbolicLink(Path.Combine(server.Root, "Levels", "7"), server.Folder);
            var (status, _) = await server.RawGetAsync("/android_v1%2FLevels%2F7%2Fsecret");
            Assert.NotEqual(200, status);
        },

        ["many idle connections"] = async server =>
        {
            var idle = new List<TcpClient>();
            try
            {
                for (var i = 0; i < 10 * MaxConnections; i++)
                {
                    var tcp = new TcpClient();
                    await tcp.ConnectAsync(IPAddress.Loopback, server.BaseAddress.Port);
                    idle.Add(tcp);
                }
                // Past the limit a connection is closed at once: a read on it sees the end straight away.
                var reads = idle.Select(tcp => tcp.GetStream().ReadAsync(new byte[1]).AsTask()).ToList();
                await Task.Delay(500);
                var open = reads.Count(r => !r.IsCompleted);
                Assert.InRange(open, 1, MaxConnections);
            }
            finally
            {
                foreach (var tcp in idle) tcp.Dispose();
            }
        },

        ["100 downloads of a large bundle at once"] = async server =>
        {
            var large = new byte[16 << 20];
            new Random(3).NextBytes(large);
            TestServer.Write(server.Root, "Levels/1/lvl_reg_00002.bundle", large);
            var url = server.Base + "android_v1%2FLevels%2F1%2Flvl_reg_00002";
            using var http = new HttpClient();
            GC.Collect();
            var before = GC.GetTotalAllocatedBytes(precise: true);

            var downloads = Enumerable.Range(0, 100).Select(async _ =>
            {
                // Refused ones (over the limit) try again, as a player's download would on its next tap.
                for (var attempt = 0; ; attempt++)
                {
                    try
                    {
                        using var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead);
                        await using var body = await response.Content.ReadAsStreamAsync();
                        var buffer = new byte[64 * 1024];
                        long total = 0;
                        for (int n; (n = await body.ReadAsync(buffer)) > 0;) total += n;
                        return total;
                    }
                    catch (HttpRequestException) when (attempt < 200)
                    {
                        await Task.Delay(20);
                    }
                }
            }).ToArray();
            var sizes = await Task.WhenAll(downloads);

            Assert.All(sizes, s => Assert.Equal(large.Length, s));
            // Held whole, each download costs its own copy (1.6 GB for the 100); streamed, buffers only.
            Assert.True(GC.GetTotalAllocatedBytes(precise: true) - before < 100L * large.Length / 4,
                $"{(GC.GetTotalAllocatedBytes(precise: true) - before) >> 20} MB allocated for 100 downloads of {large.Length >> 20} MB");
        },
    };

    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public async Task TheServerRefusesWhatItMustAndStillAnswers(string name)
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            o.MaxConnections = MaxConnections;
            // Long enough to count the held connections, short enough to see them go.
            o.IdleTimeoutSeconds = 3;
        });

        await Cases[name](server);

        // The idle ones time out; a plain download gets through again.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        int status;
        byte[] body;
        while (true)
        {
            try
            {
                (status, body) = await server.RawGetAsync("/android_v1%2FLevels%2F1%2Flvl_reg_00001");
                break;
            }
            catch (Exception e) when (e is IOException or SocketException or FormatException or IndexOutOfRangeException && waited.Elapsed < TimeSpan.FromSeconds(10))
            {
                await Task.Delay(100);
            }
        }
        Assert.Equal(200, status);
        Assert.Equal(TestServer.Level, body);
    }
}
