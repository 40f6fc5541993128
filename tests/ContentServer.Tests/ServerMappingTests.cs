/*
 * Tests the content server over real HTTP: how an escaped request path is mapped to a bundle under
 * the root, which requests are refused, and how the configuration document, fault rules and
 * request counts behave. Most tests start their own TestServer, optionally change its options,
 * send requests and check status and body. Some requests go through HttpClient, others through
 * RawGetAsync with the target given as plain text. Path checking, glob matching and request
 * counting are also tested directly, without a server.
 */
using System.Net;
using System.Text.Json;
using PicturePuzzle.Engine.Net;

namespace PicturePuzzle.ContentServer.Tests;

public sealed class BundleServedByEncodedUrl
{
    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "")]
    [InlineData(1, "?alt=media")]
    [InlineData(2, "?alt=media")]
    [InlineData(2, ".bin")]
    public async Task BothVersionFoldersServeTheBundleFromTheRoot(int version, string postfix)
    {
        // The server option and the address builder below must get the same postfix, or each
        // request would end in 404.
        await using var server = await TestServer.StartAsync(o => o.PathPostfix = postfix);
        using var http = new HttpClient();
        var urls = new ContentUrls(server.Base, postfix);

        var level = await http.GetAsync(urls.ServerUrl(ContentUrls.LevelPath(1, "lvl_reg_00001"), version));
        var preview = await http.GetByteArrayAsync(urls.ServerUrl(ContentUrls.PreviewPath(1, "prv_reg_00001"), version));

        Assert.Equal(HttpStatusCode.OK, level.StatusCode);
        Assert.Equal(TestServer.Level, await level.Content.ReadAsByteArrayAsync());
        Assert.Equal(TestServer.Level.Length, level.Content.Headers.ContentLength);
        // Both version folders lead to the same stored bundle, so each row expects the same bytes
        // whatever the version.
        Assert.Equal(TestServer.Preview, preview);
    }

    /// <summary>
    /// The .bundle ending belongs to the file on disk and is added by the server, so a request that
    /// already carries it finds nothing. In the same way, remote_config without .json is not the
    /// document.
    /// </summary>
    [Theory]
    [InlineData("/android_v1%2FLevels%2F1%2Flvl_reg_00002")] // no such bundle
    [InlineData("/android_v3%2FLevels%2F1%2Flvl_reg_00001")] // unknown version folder
    [InlineData("/Levels%2F1%2Flvl_reg_00001")]
    [InlineData("/android_v1%2FLevels%2F1")] // a folder is never listed
    [InlineData("/android_v1%2FLevels%2F1%2Flvl_reg_00001.bundle")]
    [InlineData("/remote_config")]
    public async Task MissingTargetsAre404(string target)
    {
        await using var server = await TestServer.StartAsync();
        var (status, _) = await server.RawGetAsync(target);
        Assert.Equal(404, status);
    }

    [Fact]
    public async Task ConfiguredPostfixMustBePresent()
    {
        await using var server = await TestServer.StartAsync(o => o.PathPostfix = "?alt=media");
        // The postfix is compared as a whole, query included: leaving it out or giving another
        // value is a 404, not a fallback to the plain path.
        Assert.Equal(404, (await server.RawGetAsync("/android_v1%2FLevels%2F1%2Flvl_reg_00001")).Status);
        Assert.Equal(404, (await server.RawGetAsync("/android_v1%2FLevels%2F1%2Flvl_reg_00001?alt=other")).Status);
        Assert.Equal(200, (await server.RawGetAsync("/android_v1%2FLevels%2F1%2Flvl_reg_00001?alt=media")).Status);
    }
}

public sealed class PathTraversalRefused
{
    /// <summary>
    /// The rows vary how the dots and slashes are written: plain, escaped in upper or lower case,
    /// as backslashes, and escaped twice. Decoded once, %252F becomes the text %2F, which must not
    /// be decoded again into a slash.
    /// </summary>
    [Theory]
    [InlineData("/android_v1%2F..%2Fsecret")]
    [InlineData("/android_v1%2F%2E%2E%2Fsecret")]
    [InlineData("/android_v1%2f%2e%2e%2fsecret")]
    [InlineData("/android_v1%2FLevels%2F1%2F..%2F..%2F..%2Fsecret")]
    [InlineData("/android_v1%2F..%5Csecret")]
    [InlineData("/android_v1%2F..\\secret")]
    [InlineData("/android_v1%2F%2Ftmp%2Fsecret")]
    [InlineData("/android_v1%2F%2E%2E%2F%2E%2E%2F%2E%2E%2F%2E%2E%2Fetc%2Fpasswd")]
    [InlineData("/android_v1%252F..%252Fsecret")]
    [InlineData("/android_v1%2FLevels%00")]
    [InlineData("/android_v1/../../secret")]
    [InlineData("/android_v1%2FC:%2Fsecret")]
    public async Task TraversalGets400Or404AndNoOutsideFile(string target)
    {
        await using var server = await TestServer.StartAsync();
        // The target is passed as text because a Uri would collapse /android_v1/../../secret to
        // /secret before it was sent.
        var (status, body) = await server.RawGetAsync(target);
        // Either code will do, since a target may be refused for its form or simply not be found.
        // The body is checked as well, for the marker text of the file outside the root.
        Assert.Contains(status, new[] { 400, 404 });
        Assert.DoesNotContain("SECRET", System.Text.Encoding.ASCII.GetString(body));
    }

    /// <summary>
    /// The check looks at decoded text, so a percent sign still present, as in Levels/x%2e, is
    /// refused. So are empty segments and segments that begin with a dot.
    /// </summary>
    [Theory]
    [InlineData("Levels/1/lvl_reg_00001", true)]
    [InlineData("a-b/c.d_e", true)]
    [InlineData("", false)]
    [InlineData("../x", false)]
    [InlineData("Levels/./x", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("Levels//x", false)]
    [InlineData("Levels\\x", false)]
    [InlineData("Levels/x\0", false)]
    [InlineData("Levels/.hidden", false)]
    [InlineData("Levels/x%2e", false)]
    public void RelativePathForm(string path, bool safe) =>
        Assert.Equal(safe, ContentPathMapper.IsSafeRelativePath(path, out _));
}

public sealed class RemoteConfigurationServed
{
    [Fact]
    public async Task DocumentIsServedAsJson()
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient();
        var response = await http.GetAsync(new Uri(server.BaseAddress, "remote_config.json"));

        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal(3, doc.RootElement.GetProperty("android_config_version").GetInt32());
    }

    /// <summary>
    /// Text that does not parse and valid JSON that is not an object both give 500; null stands for
    /// a deleted file and gives 404.
    /// </summary>
    [Theory]
    [InlineData("{ not json", 500)]
    [InlineData("[1, 2]", 500)]
    [InlineData(null, 404)]
    public async Task BrokenOrMissingDocumentIsAnErrorNotGarbage(string? content, int status)
    {
        await using var server = await TestServer.StartAsync();
        var file = Path.Combine(server.Root, "remote_config.json");
        // The file changes after the server has started, so the test passes only if the server
        // does not keep serving what it found at the start.
        if (content is null) File.Delete(file);
        else File.WriteAllText(file, content);

        Assert.Equal(status, (await server.RawGetAsync("/remote_config.json")).Status);
    }
}

public sealed class FaultEndpoint
{
    [Fact]
    public async Task PostedFaultsApplyAndStatsCountRequests()
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var url = server.LevelUrl();

        // The rule covers level bundles under android_v1 and applies once.
        var set = await http.PostAsync("__faults", new StringContent(
            """{"faults":[{"match":"android_v1/Levels/*","kind":"status","status":503,"times":1}]}""",
            System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, set.StatusCode);

        // The first request uses up the rule and gets 503, and the second gets the bundle. The
        // third asks for android_v2, which the pattern would not match anyway.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync(url)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(url)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(server.LevelUrl(version: 2))).StatusCode);

        using var stats = JsonDocument.Parse(await http.GetStringAsync("__stats"));
        // Three bundle requests were made; the calls to __faults and __stats are not counted. Two
        // of the three used the android_v1 address, and the one answered with 503 counts as well.
        Assert.Equal(3, stats.RootElement.GetProperty("total").GetInt32());
        Assert.Equal(2, stats.RootElement.GetProperty("requests").GetProperty(new Uri(url).AbsolutePath).GetInt32());

        Assert.Equal(HttpStatusCode.OK, (await http.DeleteAsync("__stats")).StatusCode);
        Assert.Equal(0, server.Host.Stats.Snapshot().Total);
    }

    /// <summary>
    /// The rows cover a status outside the HTTP range, an unknown kind, a drip of zero bytes, which
    /// would never finish a body, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"faults":[{"kind":"status","status":42}]}""")]
    [InlineData("""{"faults":[{"kind":"explode"}]}""")]
    [InlineData("""{"faults":[{"kind":"drip","bytes":0}]}""")]
    [InlineData("not json")]
    public async Task BadFaultListsAreRefused(string body)
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var response = await http.PostAsync("__faults", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // A refused list leaves no rule behind.
        Assert.Empty(server.Host.Faults.Snapshot());
    }

    [Fact]
    public async Task AdminEndpointsAreOffUnlessEnabled()
    {
        await using var server = await TestServer.StartAsync(o => o.Admin = false);
        // With the option off, the endpoints answer 404 like any unknown path.
        Assert.Equal(404, (await server.RawGetAsync("/__faults")).Status);
        Assert.Equal(404, (await server.RawGetAsync("/__stats")).Status);
    }

    [Theory]
    [InlineData("*", "android_v1/Levels/1/lvl_reg_00001", true)]
    [InlineData("*Levels/1/*", "android_v2/Levels/1/lvl_reg_00001", true)]
    [InlineData("android_v1/*", "android_v2/Levels/1/lvl_reg_00001", false)]
    [InlineData("*lvl_reg_0000?", "android_v1/Levels/1/lvl_reg_00001", true)]
    [InlineData("remote_config.json", "remote_config.json", true)]
    [InlineData("Levels/*", "android_v1/Levels/1/x", false)]
    public void GlobMatching(string pattern, string target, bool match) =>
        Assert.Equal(match, Glob.IsMatch(pattern, target));
}

public sealed class StallDoesNotHoldUpShutdown
{
    [Fact]
    public async Task ServerStopsWhileARequestStalls()
    {
        // There is no await using here, because the disposal is the step under test and is timed
        // below.
        var server = await TestServer.StartAsync();
        server.Fault(new FaultRule { Kind = FaultKind.Stall });
        using var http = new HttpClient();
        var stalled = http.GetAsync(server.LevelUrl());
        // Gives the request time to reach the server and be held there before the shutdown begins.
        await Task.Delay(200);
        Assert.False(stalled.IsCompleted);

        // Well under the host's own 30 s shutdown grace, which a held stall would use up.
        await server.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(10));
        // The client must see its held request break off, not end in a normal response.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => stalled);
    }
}

public sealed class RequestCountsStayBounded
{
    [Fact]
    public void DistinctPathsPastTheCapCountInTheTotalOnlyWhileKnownPathsKeepCounting()
    {
        var stats = new RequestStats();
        // Counted before the flood, this path takes one of the MaxPaths slots, which leaves
        // MaxPaths - 1 for the made-up paths.
        stats.Count("/first");
        for (var i = 0; i < RequestStats.MaxPaths + 500; i++)
            stats.Count("/made-up-" + i);
        stats.Count("/first");

        var snapshot = stats.Snapshot();
        // The total is 1 + (MaxPaths + 500) + 1, so requests whose path found no slot are still
        // included.
        Assert.Equal(RequestStats.MaxPaths + 502, snapshot.Total);
        Assert.Equal(RequestStats.MaxPaths, snapshot.Requests.Count);
        Assert.Equal(2, stats.CountOf("/first"));
        // This path came after the slots had run out, so it has no count of its own, and asking
        // for it gives 0.
        Assert.Equal(0, stats.CountOf("/made-up-" + (RequestStats.MaxPaths + 100)));
    }
}
