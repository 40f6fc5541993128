/*
 * Exercises DiskCache against a real temporary folder: which keys it accepts, how it replaces
 * entries, and what it does with stray or damaged files. The cache root is a subfolder of the
 * temporary folder, so a key that climbed out would leave a visible entry beside it. Several tests
 * write through the cache, alter the files behind its back and then read again or reopen the same
 * root. Dispose removes the whole folder after each test.
 */
using PicturePuzzle.Engine.Net;

namespace PicturePuzzle.ContentServer.Tests;

public sealed class DiskCacheStaysInItsRoot : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test row, so each row starts with an empty folder of its
    /// own.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("pp-disk-").FullName;
    private string Root => Path.Combine(_folder, "cache");

    [Theory]
    [InlineData("android_v1/Levels/1/lvl_reg_00001", true)]
    [InlineData("a", true)]
    [InlineData("a.b-c_d/e", true)]
    [InlineData("", false)]
    [InlineData("../escape", false)]
    [InlineData("a/../../escape", false)]
    [InlineData("a/./b", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("a//b", false)]
    [InlineData("a/", false)]
    [InlineData("a\\b", false)]
    [InlineData("a\0b", false)]
    [InlineData("C:/x", false)]
    [InlineData("a%2Fb", false)]
    [InlineData(".hidden", false)]
    [InlineData("x.entry/y", false)]
    [InlineData("x.tmp", false)]
    public void KeyForm(string key, bool valid)
    {
        var cache = new DiskCache(Root);
        Assert.Equal(valid, DiskCache.IsValidKey(key));
        // A refused key makes TryWrite return false with an error text instead of throwing, and
        // the error is null only on success.
        Assert.Equal(valid, cache.TryWrite(key, [1, 2, 3], out var error));
        Assert.Equal(valid, error is null);
        // Nothing ever lands beside the root.
        Assert.Equal(["cache"], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
        if (valid)
        {
            Assert.True(cache.TryRead(key, out var back));
            Assert.Equal([1, 2, 3], back);
            // Keys gives back the key as it was written, without the .entry ending that the file
            // has on disk.
            Assert.Equal([key], cache.Keys());
        }
    }

    [Fact]
    public void RewriteReplacesWholeEntryAndLeavesNoTemporaryFile()
    {
        var cache = new DiskCache(Root);
        // The first value is far longer than the second, so bytes left over from an overwrite in
        // place would show in the read below.
        Assert.True(cache.TryWrite("k/v", new byte[5000], out _));
        Assert.True(cache.TryWrite("k/v", [9], out _));

        Assert.True(cache.TryRead("k/v", out var data));
        Assert.Equal([9], data);
        Assert.Single(Directory.GetFiles(Root, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void LeftoverTemporaryFilesAreSweptAtStart()
    {
        var cache = new DiskCache(Root);
        cache.TryWrite("k/v", [1], out _);
        var stray = Path.Combine(Root, "k", "v.entry.0123.tmp");
        File.WriteAllBytes(stray, [1, 2]);

        // The sweep happens in the constructor, so opening a second cache on the same root is what
        // removes the stray file.
        var reopened = new DiskCache(Root);
        Assert.False(File.Exists(stray));
        Assert.Equal(["k/v"], reopened.Keys());
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("flipped")]
    [InlineData("empty")]
    [InlineData("foreign")]
    public void DamagedEntryIsRemovedAndReported(string damage)
    {
        var cache = new DiskCache(Root);
        var reports = new List<(string Key, string Reason)>();
        cache.Damaged += (k, r) => reports.Add((k, r));
        cache.TryWrite("lvl", new byte[300], out _);
        var file = Path.Combine(Root, "lvl.entry");
        var bytes = File.ReadAllBytes(file);
        // "truncated" keeps 100 bytes, fewer than the 300 stored; "flipped" inverts the byte at
        // index 200, leaving the length as it was; the default arm replaces the file with
        // unrelated content.
        File.WriteAllBytes(file, damage switch
        {
            "truncated" => bytes[..100],
            "flipped" => bytes.Select((b, i) => i == 200 ? (byte)~b : b).ToArray(),
            "empty" => [],
            _ => "PK\u0003\u0004 not ours"u8.ToArray(),
        });

        // One failed read both deletes the file and raises Damaged once, with the key and not the
        // file name.
        Assert.False(cache.TryRead("lvl", out var data));
        Assert.Null(data);
        Assert.False(File.Exists(file));
        var report = Assert.Single(reports);
        Assert.Equal("lvl", report.Key);
        Assert.False(string.IsNullOrEmpty(report.Reason));
    }

    [Fact]
    public void ReaderCanReportAnEntryItCouldNotUse()
    {
        var cache = new DiskCache(Root);
        cache.TryWrite("a/b", [1], out _);
        cache.TryWrite("a/c", [2], out _);
        // The entry is intact on disk, yet the report alone removes it: a reader may reject
        // content that the cache itself finds whole.
        cache.ReportDamaged("a/b", "not a bundle");
        Assert.Equal(["a/c"], cache.Keys());
        cache.Clear();
        Assert.Empty(cache.Keys());
        // Clear empties the root but keeps the folder.
        Assert.True(Directory.Exists(Root));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
