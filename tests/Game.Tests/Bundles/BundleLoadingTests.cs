/*
 * Checks bundle loading from request to cache, against a test content server that can be told to
 * misbehave. A test asks BundleService for a handler, steps the rig with UntilDone until the
 * request ends, and then looks at the status, the result, the memory and disk caches and the
 * in-flight count. Requests end while frames are stepped, so listeners can be attached after the
 * call. Server faults have to be set before the request they are meant for.
 */
using PicturePuzzle.ContentServer;
using PicturePuzzle.Engine.Headless;

public sealed class CommittedBundlesLoadIntoObjectTrees
{
    [Fact]
    public async Task ServerLevelBecomesADetachedTreeWithSpritesAndItsData()
    {
        await using var rig = await BundleRig.StartAsync();
        var progress = new List<float>();
        var handler = rig.Service.LoadBundleFromServer<GameObject>("level", BundleRig.LevelPath, "lvl_reg_00003", 1);
        handler.Progress!.Changed += progress.Add;
        var completed = 0;
        handler.Completed += _ => completed++;

        await rig.UntilDone(handler);

        Assert.Equal(BundleResponseStatus.Succeeded, handler.Status);
        Assert.Equal(1, completed);
        Assert.Equal(1f, progress[^1]);
        var level = handler.Result!;
        // The tree is delivered outside any scene. The very same object goes into the cache, so a
        // change made to it would reach later callers too.
        Assert.Null(level.Scene);
        Assert.Equal("background", level.Transform.GetChild(0).GameObject.Name);
        Assert.NotNull(level.Find("background")!.GetComponent<Image>()!.Sprite);
        Assert.NotNull(level.Find("section_final"));
        Assert.Same(level, BundleCache.GetBundleFromCache<GameObject>("level", "lvl_reg_00003"));
        Assert.Equal(0, rig.Service.InFlightCount);
        // The key on disk is the bundle path behind a prefix, here "android_v1/".
        Assert.True(rig.Disk.Contains("android_v1/" + BundleRig.LevelPath));
    }

    [Fact]
    public async Task PackedLevelReferencesFollowACopyOfTheTree()
    {
        await using var rig = await BundleRig.StartAsync();
        var handler = rig.Service.LoadBundleFromLocal<GameObject>("level", "Levels/1/lvl_reg_00008", "lvl_reg_00008");
        // The loading screen follows a packed read too: its end is reported before the level is delivered.
        var progressAtCompletion = -1f;
        handler.Completed += h => progressAtCompletion = h.Progress!.Value;
        await rig.UntilDone(handler);
        Assert.Equal(BundleResponseStatus.Succeeded, handler.Status);
        Assert.Equal(1f, progressAtCompletion);

        // The references are checked on a copy, not on the loaded tree. Each object in orderList
        // must be a child of the copy, so a reference still pointing into the source tree fails
        // the test.
        var copy = GameObject.Instantiate(handler.Result!, rig.Engine.AddCanvas().Transform);
        var settings = copy.GetBundleData("LevelSettingsView")!;
        Assert.Equal("2", settings.GetString("id"));
        var order = settings.Objects("orderList[]");
        Assert.Equal(new[] { "1_base", "2_belly", "3_noggin" }, order.Select(o => o.Name));
        Assert.All(order, o => Assert.True(o.Transform.IsChildOf(copy.Transform)));
        Assert.NotNull(copy.Find("section_3/16_arm")!.GetBundleData("LayerFX"));
    }

    [Fact]
    public async Task PreviewGivesItsOneSpriteAndASecondAskComesFromTheCacheLater()
    {
        await using var rig = await BundleRig.StartAsync();
        var first = rig.Service.LoadBundleFromServer<Sprite>("preview", BundleRig.PreviewPath, "prv_reg_00001", 1);
        await rig.UntilDone(first);
        Assert.Equal("prv_reg_00001", first.Result!.Name);

        // An answer from the cache has no Progress and does not arrive at once: the status is
        // still None after 0.05 s and the result is there after 0.15 s. Callers can therefore
        // attach to Completed as with a download.
        var second = rig.Service.LoadBundleFromServer<Sprite>("preview", BundleRig.PreviewPath, "prv_reg_00001", 1);
        Assert.Null(second.Progress);
        Assert.Equal(BundleResponseStatus.None, second.Status);
        rig.Engine.Run(0.05f);
        Assert.Equal(BundleResponseStatus.None, second.Status);
        rig.Engine.Run(0.1f);
        Assert.Same(first.Result, second.Result);
        Assert.Equal(1, rig.ServedCount(BundleRig.PreviewPath));
    }
}

public sealed class RequestsForOneUrlShareOneDownload
{
    [Fact]
    public async Task BothCallersGetTheSameHandlerAndOneCompletion()
    {
        await using var rig = await BundleRig.StartAsync();
        // The second request comes while the first is in flight and gets the same handler. Both
        // listeners sit on one Completed event, which is raised once, so two calls are counted for
        // one download.
        var a = rig.Service.LoadBundleFromServer<GameObject>("level", BundleRig.LevelPath, "lvl_reg_00003", 1);
        var b = rig.Service.LoadBundleFromServer<GameObject>("level", BundleRig.LevelPath, "lvl_reg_00003", 1);
        var events = 0;
        a.Completed += _ => events++;
        b.Completed += _ => events++;

        Assert.Same(a, b);
        await rig.UntilDone(a);
        Assert.Equal(2, events);
        Assert.Equal(1, rig.ServedCount(BundleRig.LevelPath));
    }

    [Fact]
    public async Task AGivenUpRequestTakesItsDownloadsLateSuccessAndCachesIt()
    {
        await using var rig = await BundleRig.StartAsync();
        // The slow answer keeps the download running after the request is given up. Times = 1
        // limits the fault to the first request.
        rig.Server.Faults.Replace([new FaultRule { Kind = FaultKind.Drip, Bytes = 20000, IntervalMs = 150, Times = 1 }]);
        var old = rig.Service.LoadBundleFromServer<GameObject>("level", BundleRig.LevelPath, "lvl_reg_00003", 1);
        var statuses = new List<BundleResponseStatus>();
        old.Completed += h => statuses.Add(h.Status);
        // Giving up raises Completed with Failed at once but does not stop the download, so the
        // in-flight count stays 1. The late data raises Completed a second time with Succeeded, so
        // a listener must cope with two calls.
        old.SetFailResult();
        Assert.Equal([BundleResponseStatus.Failed], statuses);
        Assert.Null(old.Result);
        Assert.Equal(1, rig.Service.InFlightCount);

        // The handler already has an end status, so the wait goes by the number of events instead.
        await rig.UntilDone(old, until: () => statuses.Count == 2);
        Assert.Equal([BundleResponseStatus.Failed, BundleResponseStatus.Succeeded], statuses);
        Assert.NotNull(old.Result);
        Assert.Equal(0, rig.Service.InFlightCount);
        Assert.Same(old.Result, BundleCache.GetBundleFromCache<GameObject>("level", "lvl_reg_00003"));
        var next = rig.Service.LoadBundleFromServer<GameObject>("level", BundleRig.LevelPath, "lvl_reg_00003", 1);
        // A null Progress shows that the answer comes from the cache.
        Assert.Null(next.Progress);
    }

    [Fact]
    public async Task ANewerRequestReplacesAGivenUpOneAndTheOldDownloadLeavesItsEntryAlone()
    {
        await using var rig = await BundleRig.StartAsync();
        rig.Server.Faults.Replace([new FaultRule { Kind = FaultKind.Drip, Bytes = 20000, IntervalMs = 150, Times = 1 }]);
        var old = rig.Service.LoadBundleFromServer<GameObject>("level", BundleRig.LevelPath, "lvl_reg_00003", 1);
        var oldEvents = 0;
        old.Completed += _ => oldEvents++;
        old.SetFailResult();

        // A handler that was given up is not shared again. The newer one takes over its in-flight
        // entry, so the count stays 1.
        var newer = rig.Service.LoadBundleFromServer<GameObject>("level", BundleRig.LevelPath, "lvl_reg_00003", 1);
        Assert.NotSame(old, newer);
        Assert.Equal(1, rig.Service.InFlightCount);
        await rig.UntilDone(newer);
        // The old handler still gets its own late success as a second event, without disturbing
        // the newer result.
        await rig.UntilDone(old, until: () => oldEvents == 2);

        Assert.Equal(BundleResponseStatus.Succeeded, newer.Status);
        Assert.Equal(BundleResponseStatus.Succeeded, old.Status);
        Assert.Equal(0, rig.Service.InFlightCount);
    }
}

public sealed class BadDownloadsEndFailedAndLeaveNothing
{
    /// <summary>
    /// Each name needs a branch in the switch below. A name without one would load the normal
    /// level, succeed, and so fail the test.
    /// </summary>
    public static TheoryData<string> Cases => new() { "404", "500", "stall", "truncated", "not-a-zip", "zip-slip", "no-manifest", "text-id" };

    /// <summary>
    /// A valid manifest, so that the cases using it are refused for their objects.json and not for
    /// the manifest.
    /// </summary>
    private const string Manifest = """{"format":"picture-bundle","formatVersion":1,"name":"x","root":"objects.json"}""";

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task FailsWithAReasonAndNothingIsCachedOrLeftRunning(string fault)
    {
        await using var rig = await BundleRig.StartAsync(timeOutSec: 1);
        var path = BundleRig.LevelPath;
        // Some branches assign path inside the call to Serve or directly, so the request below
        // asks for that bundle and not for the usual level.
        switch (fault)
        {
            case "404": path = "Levels/1/lvl_reg_00099"; break;
            case "500": rig.Server.Faults.Replace([new FaultRule { Kind = FaultKind.Status, Status = 500 }]); break;
            // The stall of 4 s outlasts the rig's time-out of 1 s.
            case "stall": rig.Server.Faults.Replace([new FaultRule { Kind = FaultKind.Stall, StallMs = 4000 }]); break;
            case "truncated": rig.Server.Faults.Replace([new FaultRule { Kind = FaultKind.Truncate, SendBytes = 3000 }]); break;
            // The data begins with the zip signature, so looking at the first four bytes alone
            // would not reveal that it is no archive.
            case "not-a-zip": rig.Serve(path = "Levels/1/lvl_reg_00002", "PK\u0003\u0004 broken"u8.ToArray()); break;
            case "zip-slip":
                // The manifest is valid, which leaves the entry name climbing out of its folder as
                // the reason for the refusal.
                rig.Serve(path = "Levels/1/lvl_reg_00005", BundleRig.Zip(("bundle.json", """{"format":"picture-bundle","formatVersion":1,"name":"x","root":"objects.json"}"""),
                    ("../evil.json", "{}")));
                break;
            case "no-manifest": rig.Serve(path = "Levels/1/lvl_reg_00006", BundleRig.Zip(("objects.json", "{}"))); break;
            // The id is text instead of a number.
            case "text-id": rig.Serve(path = "Levels/1/lvl_reg_00007", BundleRig.Zip(("bundle.json", Manifest), ("objects.json", """{"id":"1","name":"Level"}"""))); break;
        }
        var name = path.Split('/')[^1];
        var handler = rig.Service.LoadBundleFromServer<GameObject>("level", path, name, 1);
        var events = 0;
        handler.Completed += _ => events++;

        await rig.UntilDone(handler);

        Assert.Equal(BundleResponseStatus.Failed, handler.Status);
        Assert.Equal(1, events);
        Assert.Null(handler.Result);
        Assert.NotEmpty(handler.Error);
        Assert.Contains(rig.Warnings, w => w.StartsWith("[BundleService] Request exception", StringComparison.Ordinal));
        Assert.Equal(0, rig.Service.InFlightCount);
        Assert.Null(BundleCache.GetBundleFromCache<GameObject>("level", name));
        // A refused download must leave no disk entry, or a later request could be answered from
        // it.
        Assert.Empty(rig.Disk.Keys());
        Assert.False(File.Exists(Path.Combine(rig.Folder, "evil.json")));
    }

    [Fact]
    public async Task ARefusedDownloadIsNotServedFromTheDiskAgainAndTheNextRequestAlsoEnds()
    {
        await using var rig = await BundleRig.StartAsync();
        const string path = "Levels/1/lvl_reg_00007";
        // The id is a number here, but "name" appears twice in one object, which is what the
        // "member twice" error reports.
        rig.Serve(path, BundleRig.Zip(("bundle.json", Manifest), ("objects.json", """{"id":1,"name":"Level","name":"again"}""")));

        var first = rig.Service.LoadBundleFromServer<GameObject>("level", path, "lvl_reg_00007", 1);
        await rig.UntilDone(first);
        var second = rig.Service.LoadBundleFromServer<GameObject>("level", path, "lvl_reg_00007", 1);
        await rig.UntilDone(second);

        Assert.Equal(BundleResponseStatus.Failed, second.Status);
        Assert.Contains("member twice", second.Error);
        // Two servings show that the second request went back to the server.
        Assert.Equal(2, rig.ServedCount(path));
        Assert.Empty(rig.Disk.Keys());
    }

    [Fact]
    public async Task DataArrivingAfterTheTimeOutIsIgnored()
    {
        await using var rig = await BundleRig.StartAsync(timeOutSec: 1);
        // The answer stalls for 1.5 s and the time-out comes after 1 s, so the handler fails
        // first. Stepping another 1.2 s passes the moment the late data arrives. Unlike after
        // SetFailResult, that data changes neither the status nor the cache.
        rig.Server.Faults.Replace([new FaultRule { Kind = FaultKind.Stall, StallMs = 1500, Times = 1 }]);
        var handler = rig.Service.LoadBundleFromServer<GameObject>("level", BundleRig.LevelPath, "lvl_reg_00003", 1);
        await rig.UntilDone(handler);
        Assert.Equal(BundleResponseStatus.Failed, handler.Status);

        await rig.StepFor(1.2);
        Assert.Equal(BundleResponseStatus.Failed, handler.Status);
        Assert.Null(BundleCache.GetBundleFromCache<GameObject>("level", "lvl_reg_00003"));
    }

    [Fact]
    public async Task AMissingPackedBundleFailsInALaterFrame()
    {
        await using var rig = await BundleRig.StartAsync();
        var handler = rig.Service.LoadBundleFromLocal<GameObject>("level", "Levels/1/lvl_reg_00077", "lvl_reg_00077");
        // The missing bundle is not reported by the call itself. The handler starts as InProcess,
        // which leaves the caller time to attach to Completed.
        Assert.Equal(BundleResponseStatus.InProcess, handler.Status);
        await rig.UntilDone(handler);
        Assert.Equal(BundleResponseStatus.Failed, handler.Status);
        Assert.Contains("no packed bundle", handler.Error);
    }
}

public sealed class ABundleWithoutTheWantedAsset
{
    /// <summary>
    /// A type the level bundle holds no asset of: the download itself works, but there is nothing
    /// to deliver.
    /// </summary>
    private sealed class Unheld;

    [Fact]
    public async Task FailsQuietlyAndCachesNothing()
    {
        await using var rig = await BundleRig.StartAsync();
        var handler = rig.Service.LoadBundleFromServer<Unheld>("level", BundleRig.LevelPath, "lvl_reg_00003", 1);
        var events = 0;
        handler.Completed += _ => events++;

        await rig.UntilDone(handler);

        Assert.Equal((BundleResponseStatus.Failed, 1), (handler.Status, events));
        Assert.Null(BundleCache.GetBundleFromCache<GameObject>("level", "lvl_reg_00003"));
        // Unlike a bad download, this failure logs no warning, so the caller learns of it only
        // through the handler.
        Assert.Empty(rig.Warnings);
        Assert.Equal(0, rig.Service.InFlightCount);
    }
}
