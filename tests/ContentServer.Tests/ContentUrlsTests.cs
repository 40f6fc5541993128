/*
 * Pins down the text forms that ContentUrls builds from a kind, a group number and a bundle name:
 * the escaped server address, the packed path under Local/, and the cache key. A path builder runs
 * first, and its plain slash path is then fed to ServerUrl and PackedPath, so one row checks both
 * results. The refusal tests feed malformed names, paths and base addresses and expect an
 * exception or a false return. Nothing here touches the network or the disk.
 */
using PicturePuzzle.Engine.Net;

namespace PicturePuzzle.ContentServer.Tests;

public sealed class ContentUrlsFollowTheScheme
{
    private const string Base = "http://127.0.0.1:5077/";

    [Theory]
    [InlineData("level", 3, "lvl_reg_00021", 1, "", "http://127.0.0.1:5077/android_v1%2FLevels%2F3%2Flvl_reg_00021", "Local/Levels/3/lvl_reg_00021")]
    [InlineData("level", 3, "lvl_reg_00021", 2, "", "http://127.0.0.1:5077/android_v2%2FLevels%2F3%2Flvl_reg_00021", "Local/Levels/3/lvl_reg_00021")]
    [InlineData("level", 1, "lvl_reg_00001", 0, "?alt=media", "http://127.0.0.1:5077/android_v1%2FLevels%2F1%2Flvl_reg_00001?alt=media", "Local/Levels/1/lvl_reg_00001")]
    [InlineData("level", 21, "lvl_reg_00201", 3, "?alt=media", "http://127.0.0.1:5077/android_v1%2FLevels%2F21%2Flvl_reg_00201?alt=media", "Local/Levels/21/lvl_reg_00201")]
    [InlineData("preview", 1, "prv_reg_00008", 1, "", "http://127.0.0.1:5077/android_v1%2FPreviews%2F1%2Fprv_reg_00008", "Local/Previews/1/prv_reg_00008")]
    [InlineData("lock", 52, "prvl_reg_00520", 1, ".bundle", "http://127.0.0.1:5077/android_v1%2FPreviewsLock%2F52%2Fprvl_reg_00520.bundle", "Local/PreviewsLock/52/prvl_reg_00520")]
    [InlineData("level", 0, "lvl_reg_123456789", 2, "", "http://127.0.0.1:5077/android_v2%2FLevels%2F0%2Flvl_reg_123456789", "Local/Levels/0/lvl_reg_123456789")]
    public void UrlAndPackedPath(string kind, int group, string name, int version, string postfix, string url, string packed)
    {
        // A kind other than "level" or "preview" falls to the lock builder, so a mistyped kind in
        // a row would test the wrong method.
        var path = kind switch
        {
            "level" => ContentUrls.LevelPath(group, name),
            "preview" => ContentUrls.PreviewPath(group, name),
            _ => ContentUrls.PreviewLockPath(group, name),
        };
        // Slashes inside the path become %2F and the postfix follows unescaped. Version 2 selects
        // android_v2, while the rows with 0, 1 and 3 expect android_v1.
        Assert.Equal(url, new ContentUrls(Base, postfix).ServerUrl(path, version));
        // The packed path carries neither version nor postfix, so the rows for versions 1 and 2
        // expect the same one.
        Assert.Equal(packed, ContentUrls.PackedPath(path));
    }

    [Theory]
    [InlineData("level", 1, "reg_00001")]          // prefix missing
    [InlineData("level", 1, "prv_reg_00001")]      // wrong kind
    [InlineData("preview", 1, "prvl_reg_00001")]
    [InlineData("lock", 1, "prv_reg_00001")]
    [InlineData("level", 1, "lvl_reg_0001")]       // four digits
    [InlineData("level", 1, "lvl_REG_00001")]
    [InlineData("level", 1, "lvl_reg_00001/..")]
    [InlineData("level", 1, "lvl_../../x_00001")]
    [InlineData("level", 1, "lvl_reg_00001%2F..")]
    [InlineData("level", 1, "lvl_reg_00001?x=1")]
    [InlineData("level", 1, "lvl_reg_00001 ")]
    [InlineData("level", 1, "lvl_reg_٠٠٠٠١")]    // non-ASCII digits
    [InlineData("level", 1, "")]
    [InlineData("level", -1, "lvl_reg_00001")]     // negative group
    [InlineData("preview", -5, "prv_reg_00001")]
    public void BadIdsAndGroupsAreRefused(string kind, int group, string name)
    {
        // The call is wrapped in a delegate so that it throws inside the assertion and not while
        // the switch is evaluated.
        Action build = kind switch
        {
            "level" => () => ContentUrls.LevelPath(group, name),
            "preview" => () => ContentUrls.PreviewPath(group, name),
            _ => () => ContentUrls.PreviewLockPath(group, name),
        };
        Assert.ThrowsAny<ArgumentException>(build);
    }

    [Theory]
    [InlineData("Levels/1/../../etc")]
    [InlineData("/Levels/1/x")]
    [InlineData("Levels\\1\\x")]
    [InlineData("Levels/1/x?y")]
    [InlineData("Levels/1/x%2F")]
    [InlineData("")]
    public void BadBundlePathsMakeNoUrl(string path)
    {
        // The same bad path gives false from TryServerUrl but an exception from PackedPath.
        Assert.False(new ContentUrls(Base).TryServerUrl(path, 1, out _));
        Assert.ThrowsAny<ArgumentException>(() => ContentUrls.PackedPath(path));
    }

    /// <summary>
    /// Throws accepts exactly ArgumentException, so a derived type would fail here, unlike with
    /// ThrowsAny above.
    /// </summary>
    [Theory]
    [InlineData("file:///srv/content/")]
    [InlineData("javascript:alert(1)")]
    [InlineData("content/server")]
    public void BaseAddressMustBeHttp(string address) =>
        Assert.Throws<ArgumentException>(() => new ContentUrls(address));

    [Fact]
    public void CacheKeysNameTheVersionFolder()
    {
        Assert.Equal("android_v2/Levels/3/lvl_reg_00021", ContentUrls.CacheKey("Levels/3/lvl_reg_00021", 2));
        // Version 7 falls back to the android_v1 folder.
        Assert.Equal("android_v1/Previews/1/prv_reg_00001", ContentUrls.CacheKey("Previews/1/prv_reg_00001", 7));
        // Keys keep plain slashes because DiskCache refuses a percent sign, so an escaped path
        // could not serve as a key.
        Assert.True(DiskCache.IsValidKey(ContentUrls.CacheKey("Levels/3/lvl_reg_00021", 2)));
    }
}
