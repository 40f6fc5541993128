/*
 * Checks how the bundle service turns a bundle path into an address, and which paths it turns
 * down. Each test builds a service through the Service helper, which registers a config with the
 * wanted postfix on the engine first. Accepted paths are compared with a full expected address,
 * and refused ones are tried through both GetURL and a real load request, whose failure shows only
 * after an engine step.
 */
using PicturePuzzle.Engine.Headless;

public sealed class BundleUrlsAreBuiltFromTheirPath : IDisposable
{
    /// <summary>
    /// The expected addresses append directly to this, so it must keep its final slash.
    /// </summary>
    private const string Base = "http://127.0.0.1:5077/";
    private readonly string _folder = Directory.CreateTempSubdirectory("pp-urls-").FullName;
    private readonly HeadlessEngine _engine;

    public BundleUrlsAreBuiltFromTheirPath()
    {
        _engine = new HeadlessEngine(Path.Combine(_folder, "data"));
    }

    public void Dispose()
    {
        // The engine's data folder lies inside the temp folder, so the engine is disposed before
        // the folder is deleted.
        _engine.Dispose();
        Directory.Delete(_folder, true);
    }

    private BundleService Service(string postfix)
    {
        _engine.Code.Add(BundleServiceConfig.ResourceName, new BundleServiceConfig { path = Base, pathPostfix = postfix });
        return new BundleService(_engine.Loop, Path.Combine(_folder, "packed"));
    }

    /// <summary>
    /// Versions 0 and 7 both give android_v1, and 2 gives android_v2. Packed rows ignore version
    /// and postfix and keep their slashes. The {packed} mark stands in for a folder that differs
    /// per test instance and is unknown to a static table.
    /// </summary>
    public static TheoryData<bool, string, int, string, string> Urls => new()
    {
        { false, "Levels/3/lvl_reg_00042", 1, "", Base + "android_v1%2FLevels%2F3%2Flvl_reg_00042" },
        { false, "Levels/3/lvl_reg_00042", 2, "", Base + "android_v2%2FLevels%2F3%2Flvl_reg_00042" },
        { false, "Levels/3/lvl_reg_00042", 0, "", Base + "android_v1%2FLevels%2F3%2Flvl_reg_00042" },
        { false, "Levels/3/lvl_reg_00042", 7, "?alt=media", Base + "android_v1%2FLevels%2F3%2Flvl_reg_00042?alt=media" },
        { false, "Previews/1/prv_reg_00001", 1, ".bin", Base + "android_v1%2FPreviews%2F1%2Fprv_reg_00001.bin" },
        { false, "PreviewsLock/12/prvl_cha_00003", 2, "", Base + "android_v2%2FPreviewsLock%2F12%2Fprvl_cha_00003" },
        { true, "Levels/1/lvl_reg_00008", 2, "?alt=media", "{packed}/Local/Levels/1/lvl_reg_00008" },
        { true, "Previews/1/prv_reg_00001", 1, "", "{packed}/Local/Previews/1/prv_reg_00001" },
        { true, "PreviewsLock/1/prvl_reg_00001", 1, "", "{packed}/Local/PreviewsLock/1/prvl_reg_00001" },
    };

    [Theory]
    [MemberData(nameof(Urls))]
    public void UrlHasTheFolderThePathAsOneSegmentAndThePostfix(bool local, string path, int version, string postfix, string expected)
    {
        var url = Service(postfix).GetURL("level", local, path, "x", version);
        Assert.Equal(expected.Replace("{packed}", Path.Combine(_folder, "packed")), url);
    }

    /// <summary>
    /// Each row breaks one part of the form: a number without five digits, a prefix that does not
    /// suit its folder, an unknown folder, capitals, or extra text before or after.
    /// </summary>
    [Theory]
    [InlineData("Levels/3/lvl_reg_42")]
    [InlineData("Levels/3/lvl_../../secret")]
    [InlineData("Levels/../lvl_reg_00042")]
    [InlineData("Levels/3/lvl_reg_00042?x=1")]
    [InlineData("Levels/3/lvl_reg_00042/..")]
    [InlineData("Levels/3/prv_reg_00042")]
    [InlineData("Previews/1/lvl_reg_00001")]
    [InlineData("Secrets/1/lvl_reg_00001")]
    [InlineData("Levels/x/lvl_reg_00001")]
    [InlineData("/Levels/1/lvl_reg_00001")]
    [InlineData("Levels/1/lvl_REG_00001")]
    [InlineData("Levels/1/lvl_reg_00001%2F..")]
    [InlineData("")]
    public void PathsOfAnyOtherFormAreRefused(string path)
    {
        var service = Service("");
        Assert.Null(service.GetURL("level", false, path, "x", 1));
        Assert.Null(service.GetURL("level", true, path, "x", 1));

        // The request does not fail inside the call: the handler is in process until the next
        // step, then carries the error, and nothing is left in flight.
        var handler = service.LoadBundleFromServer<GameObject>("level", path, "x", 1);
        Assert.Equal(BundleResponseStatus.InProcess, handler.Status);
        _engine.Step();
        Assert.Equal(BundleResponseStatus.Failed, handler.Status);
        Assert.Contains("not a bundle path", handler.Error);
        Assert.Equal(0, service.InFlightCount);
    }
}
