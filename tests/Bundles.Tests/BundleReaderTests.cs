/*
 * Tests the bundle reader and PNG decoder from both sides: bundles from the writer must read back
 * with their tree and pixels, and broken ones must be refused with a reason. The refusal cases
 * change the zip entries, the raw tree text or a limit, and check a fragment of the reason rather
 * than the mere failure. Read and ReadPreview report failure in their result, while
 * PngDecoder.Decode throws a BundleFormatException. Two further tests watch the memory spent on a
 * refusal and the separate pixel cap for previews.
 */
using System.Text.Json.Nodes;
using PicturePuzzle.Engine.Bundles;

namespace PicturePuzzle.Bundles.Tests;

public sealed class BundleRoundTripTests
{
    [Fact]
    public void WrittenBundleReadsBackWithItsTreeAndDecodedSprites()
    {
        var result = BundleReader.Read(Fixtures.SmallBundle());

        Assert.True(result.Succeeded, result.Reason);
        var bundle = result.Bundle!;
        Assert.Equal("lvl_test", bundle.Manifest.Name);
        var piece = bundle.Nodes[3];
        Assert.Equal("1_piece", piece.Name);
        Assert.Equal(new System.Numerics.Vector3(10, 20, 0), piece.Rect.Pos);
        Assert.Equal(new System.Numerics.Vector2(50, 60), piece.Rect.Size);
        var image = bundle.Sprites["img/a.png"];
        // Rgba holds four bytes a pixel, row by row, so in this 2-wide image pixel (1, 1) starts
        // at (1 * 2 + 1) * 4 = 12 and ends before 16.
        Assert.Equal((2, 2), (image.Width, image.Height));
        // pixel (1, 1): r = 200, g = 200
        Assert.Equal(new byte[] { 200, 200, 50, 255 }, image.Rgba[12..16]);
    }

    [Fact]
    public void SameContentGivesSameBytes()
    {
        Assert.Equal(Fixtures.SmallBundle(), Fixtures.SmallBundle());
    }

    [Fact]
    public void PreviewMustHoldExactlyOneSprite()
    {
        Assert.True(BundleReader.ReadPreview(Fixtures.SmallBundle()).Succeeded);
        var two = BundleWriter.Write(new BundleManifest("prv"), Fixtures.SmallTree(),
            new Dictionary<string, byte[]> { ["img/a.png"] = Fixtures.TinyPng, ["img/b.png"] = Fixtures.TinyPng });
        var result = BundleReader.ReadPreview(two);
        Assert.True(result.Failed);
        Assert.Contains("one", result.Reason);
    }
}

public sealed class BundleReaderRefusesBrokenBundlesTests
{
    /// <summary>
    /// Comes from the real writer, so in the cases that use it the tree is sound and the fault lies
    /// in another entry or in a limit.
    /// </summary>
    private static readonly byte[] _tree = BundleJson.WriteTree(Fixtures.SmallTree());

    /// <summary>
    /// Takes the tree as raw text, so a case can hold what a serializer would not write, such as a
    /// NaN literal or a member given twice.
    /// </summary>
    private static byte[] WithTree(string json) =>
        Fixtures.Entries(("bundle.json", Fixtures.Manifest), ("objects.json", Fixtures.Utf8(json)), ("img/a.png", Fixtures.TinyPng));

    /// <summary>
    /// Node 1 carries the component under test and node 2 has a valid Image. That is why an
    /// orderList of [2,77] fails at 77, a frame naming node 1 finds no Image, and a particle
    /// instance of 9 points nowhere.
    /// </summary>
    private static byte[] WithComponent(string component) =>
        WithTree($$"""{"id":1,"name":"Level","components":[{{component}}],"children":[{"id":2,"name":"p","components":[{"type":"Image","sprite":"img/a.png"}]}]}""");

    /// <summary>
    /// Each row gives a name shown when the test fails, the file, the limits (null leaves them to
    /// the reader) and a fragment the reason must contain.
    /// </summary>
    public static TheoryData<string, byte[], BundleLimits?, string> Cases()
    {
        var nested = new string('[', 100) + new string(']', 100);
        // The sums behind some rows: a sprite of 10 x 10 takes 10 * 10 * 4 = 400 bytes, so three
        // take 1200 and pass a limit of 1000, though each would fit alone; the reason names the
        // first with the other two's 800. A background of 8192 x 8192 takes 268435456 bytes, and
        // the reason must name it and not the small piece beside it. With two broken sprites, b
        // and c, the reason must be about b, so the outcome may not depend on which is decoded
        // first.
        return new TheoryData<string, byte[], BundleLimits?, string>
        {
            { "parent folder entry", Fixtures.Entries(("bundle.json", Fixtures.Manifest), ("objects.json", _tree), ("img/a.png", Fixtures.TinyPng), ("img/../../evil.png", Fixtures.TinyPng)), null, "leaves its folder" },
            { "absolute entry", Fixtures.Entries(("bundle.json", Fixtures.Manifest), ("objects.json", _tree), ("img/a.png", Fixtures.TinyPng), ("/etc/passwd", [1])), null, "absolute" },
            { "too many entries", Fixtures.SmallBundle(), new BundleLimits { MaxEntries = 2 }, "entries" },
            { "oversize", Fixtures.SmallBundle(), new BundleLimits { MaxUncompressedBytes = 200 }, "inflates to more than" },
            { "file too large", Fixtures.SmallBundle(), new BundleLimits { MaxFileBytes = 100 }, "larger than" },
            { "deep JSON", WithComponent($$"""{"type":"BezierCurve","points":{{nested}}}"""), null, "deeper than" },
            { "NaN literal", WithComponent("""{"type":"ParticleSystem","lifetime":NaN}"""), null, "not valid JSON" },
            { "infinite number", WithComponent("""{"type":"ParticleSystem","lifetime":1e999}"""), null, "not finite" },
            { "dangling orderList", WithComponent("""{"type":"LevelSettingsView","id":"1","orderList":[2,77]}"""), null, "node 77" },
            { "frame naming a node without image", WithComponent("""{"type":"LayerFX","_animations":[{"EAnimationFX":"Frame","_frameView":{"_frames":[1]}}]}"""), null, "has no Image" },
            { "dangling particle instance", WithComponent("""{"type":"LayerFX","_animations":[{"EAnimationFX":"Particles","_particleView":{"_particleInstance":9}}]}"""), null, "node 9" },
            { "reference that is not an id", WithComponent("""{"type":"LevelSettingsView","orderList":["two"]}"""), null, "not a node id" },
            { "missing sprite", WithComponent("""{"type":"Image","sprite":"img/none.png"}"""), null, "not in the bundle" },
            { "sprite path leaving the bundle", WithComponent("""{"type":"Image","sprite":"img/../a.png"}"""), null, "leaves its folder" },
            { "unknown component", WithComponent("""{"type":"ScriptRunner","code":"x"}"""), null, "unknown component type \"ScriptRunner\"" },
            { "duplicate node id", WithTree("""{"id":1,"name":"a","children":[{"id":1,"name":"b"}]}"""), null, "used twice" },
            { "undecodable PNG", Fixtures.Entries(("bundle.json", Fixtures.Manifest), ("objects.json", _tree), ("img/a.png", Fixtures.Png(4, 4, (_, _) => (1, 2, 3, 4), breakZlib: true))), null, "img/a.png cannot be decoded" },
            { "not a PNG", Fixtures.Entries(("bundle.json", Fixtures.Manifest), ("objects.json", _tree), ("img/a.png", Fixtures.Utf8("GIF89a"))), null, "signature" },
            { "missing bundle.json", Fixtures.Entries(("objects.json", _tree), ("img/a.png", Fixtures.TinyPng)), null, "bundle.json is missing" },
            { "wrong format", Fixtures.Entries(("bundle.json", Fixtures.Utf8("""{"format":"other","formatVersion":1,"name":"x","root":"objects.json"}""")), ("objects.json", _tree)), null, "format" },
            { "root outside", Fixtures.Entries(("bundle.json", Fixtures.Utf8("""{"format":"picture-bundle","formatVersion":1,"name":"x","root":"../objects.json"}""")), ("objects.json", _tree)), null, "leaves its folder" },
            { "not a zip", Fixtures.Utf8("hello, not a zip"), null, "zip" },
            { "node id as text", WithTree("""{"id":"1","name":"Level"}"""), null, "has no integer id" },
            { "child id as text", WithTree("""{"id":1,"name":"Level","children":[{"id":"2","name":"p"}]}"""), null, "child 0 of node 1 has no integer id" },
            { "node id fractional", WithTree("""{"id":1.5,"name":"Level"}"""), null, "has no integer id" },
            { "name as a number", WithTree("""{"id":1,"name":7}"""), null, "name is missing or not a string" },
            { "active as text", WithTree("""{"id":1,"name":"a","active":"yes"}"""), null, "active is not a boolean" },
            { "components as an object", WithTree("""{"id":1,"name":"a","components":{}}"""), null, "components is not an array" },
            { "children as text", WithTree("""{"id":1,"name":"a","children":"b"}"""), null, "children is not an array" },
            { "rect value as text", WithTree("""{"id":1,"name":"a","rect":{"pos":["1",2,3]}}"""), null, "rect.pos holds a value that is not a finite number" },
            { "component type as a number", WithComponent("""{"type":5}"""), null, "type is missing or not a string" },
            { "node member twice", WithTree("""{"id":1,"name":"a","children":[],"children":[{"id":2,"name":"b"}]}"""), null, "member twice" },
            { "node id twice", WithTree("""{"id":1,"id":2,"name":"a"}"""), null, "member twice" },
            { "component type twice", WithComponent("""{"type":"ParticleSystem","type":"Image","sprite":"img/none.png"}"""), null, "member twice" },
            { "field member twice deep inside", WithComponent("""{"type":"BezierCurve","points":[{"x":1,"x":2}]}"""), null, "member twice" },
            { "long node name", WithTree($$"""{"id":1,"name":"{{new string('n', 300)}}"}"""), null, "longer than 256 characters" },
            { "too many nodes", WithTree("""{"id":1,"name":"a","children":[{"id":2,"name":"b"},{"id":3,"name":"c"}]}"""), new BundleLimits { MaxNodes = 2 }, "more than 2 nodes" },
            { "too many tokens", Fixtures.SmallBundle(), new BundleLimits { MaxJsonTokens = 20 }, "more than 20 JSON tokens" },
            { "JSON entry too large", Fixtures.SmallBundle(), new BundleLimits { MaxJsonBytes = 300 }, "objects.json is larger than 300 bytes" },
            { "huge declared sprite", Fixtures.Entries(("bundle.json", Fixtures.Manifest), ("objects.json", _tree), ("img/a.png", Fixtures.PngDeclaring(100, 100))), new BundleLimits { MaxDecodedPixelBytes = 1000 }, "would decode to more than the 1000 bytes left" },
            { "sprites that together pass the decoded size", Fixtures.Entries(("bundle.json", Fixtures.Manifest), ("objects.json", _tree), ("img/a.png", Fixtures.PngDeclaring(10, 10)), ("img/b.png", Fixtures.PngDeclaring(10, 10)), ("img/c.png", Fixtures.PngDeclaring(10, 10))), new BundleLimits { MaxDecodedPixelBytes = 1000 }, "img/a.png cannot be decoded: PNG of 10 x 10 decodes to 400 bytes, and with the other sprites' 800 bytes that is more than the 1000 bytes allowed" },
            { "a background as large as all sprites may be, beside a small piece", Fixtures.Entries(("bundle.json", Fixtures.Manifest), ("objects.json", _tree), ("img/000-background.png", Fixtures.PngDeclaring(8192, 8192)), ("img/004-1-base.png", Fixtures.PngDeclaring(10, 10)), ("img/a.png", Fixtures.TinyPng)), null, "sprite img/000-background.png cannot be decoded: PNG of 8192 x 8192" },
            { "the first of several broken sprites", Fixtures.Entries(("bundle.json", Fixtures.Manifest), ("objects.json", _tree), ("img/a.png", Fixtures.TinyPng), ("img/b.png", Fixtures.Png(40, 40, (_, _) => (1, 2, 3, 4), breakZlib: true)), ("img/c.png", Fixtures.Png(40, 40, (_, _) => (1, 2, 3, 4), breakZlib: true))), null, "img/b.png cannot be decoded" },
            { "declared entries over the cap", ManyEntries(3000, declared: null), null, "declares 3000 entries" },
            { "directory longer than it declares", ManyEntries(3000, declared: 3), null, "more than 2048 directory records" },
        };
    }

    /// <summary>A zip of many empty entries; with <paramref name="declared"/> its end record claims that many instead.</summary>
    private static byte[] ManyEntries(int count, int? declared)
    {
        var zip = Fixtures.Entries(Enumerable.Range(0, count).Select(i => ($"e/{i}", Array.Empty<byte>())).ToArray());
        if (declared is { } n)
        {
            // A zip ends with a record of 22 bytes when it has no comment, so this is where it
            // starts.
            var end = zip.Length - 22;
            // Offsets 8 and 10 hold the entry count for this disk and the total, two bytes each,
            // low byte first. Both are changed so that they agree; the directory still lists all
            // 3000 entries, so the reader has to count records and not rely on the declared 3.
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(zip.AsSpan(end + 8), (ushort)n);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(zip.AsSpan(end + 10), (ushort)n);
        }
        return zip;
    }

    /// <summary>
    /// The first tree has 500 children under a name of 2,000,000 characters; copying that name for
    /// each child at two bytes a character would take about 2 GB. The second has 300,000 nodes
    /// under its root, against a limit of 50,000.
    /// </summary>
    public static TheoryData<string, string> CostlyTrees()
    {
        var children = string.Join(",", Enumerable.Range(2, 500).Select(i => $$"""{"id":{{i}},"name":"c"}"""));
        var siblings = string.Join(",", Enumerable.Range(2, 300_000).Select(i => $$"""{"id":{{i}},"name":""}"""));
        return new TheoryData<string, string>
        {
            { $$"""{"id":1,"name":"{{new string('n', 2_000_000)}}","children":[{{children}}]}""", "longer than 256 characters" },
            { $$"""{"id":1,"name":"a","children":[{{siblings}}]}""", "more than 50000 nodes" },
        };
    }

    [Theory]
    [MemberData(nameof(CostlyTrees))]
    public void TreesThatWouldCostGigabytesAreRefusedCheaply(string tree, string reason)
    {
        var bundle = WithTree(tree);
        // Counts this thread only, so tests running beside this one do not add to it.
        var before = GC.GetAllocatedBytesForCurrentThread();

        var result = BundleReader.Read(bundle);

        // Held below to 12 bytes a character plus 16 MB: for the tree with the long name that is
        // about 24 MB + 16 MB = 40 MB, against the 2 GB that copies would take.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains(reason, result.Reason);
        // About the size of the text itself: no per-node copies of long names.
        Assert.True(allocated < 12 * tree.Length + (16 << 20), $"reading allocated {allocated >> 20} MB");
    }

    [Fact]
    public void APreviewSpriteHasItsOwnSmallerDecodedSizeCap()
    {
        // 1600 x 1600 decodes to about 10 MB: fine in a level, too much for one gallery tile;
        // 8192 x 8192 (256 MB) is refused from its header alone.
        var huge = BundleReader.ReadPreview(Fixtures.Entries(("bundle.json", Fixtures.Manifest), ("objects.json", _tree), ("img/a.png", Fixtures.PngDeclaring(8192, 8192))));
        Assert.Contains("PNG of 8192 x 8192 would decode to more than", huge.Reason);
        var big = Fixtures.PngDeclaring(1600, 1600);
        // The same bytes go to both readers, so the differing outcome can only come from the
        // preview's own cap: 1600 * 1600 * 4 = 10240000 bytes pass it but stay within the level's.
        var preview = BundleReader.ReadPreview(Fixtures.Entries(("bundle.json", Fixtures.Manifest), ("objects.json", _tree), ("img/a.png", big)));
        Assert.True(preview.Failed);
        Assert.Contains("would decode to more than", preview.Reason);

        var level = BundleReader.Read(Fixtures.Entries(("bundle.json", Fixtures.Manifest), ("objects.json", _tree), ("img/a.png", big)));
        // the level may hold it: it gets as far as inflating (the fixture's image data is short)
        Assert.Contains("inflates to", level.Reason);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void BrokenBundleFailsWithItsReason(string name, byte[] file, BundleLimits? limits, string reason)
    {
        var result = BundleReader.Read(file, limits);

        // The name is the message, so a failing row tells which case it was. A refused file must
        // give no bundle at all, not a partly read one.
        Assert.True(result.Failed, name);
        Assert.Null(result.Bundle);
        Assert.Contains(reason, result.Reason);
    }
}

public sealed class PngDecoderTests
{
    [Fact]
    public void EveryRowFilterDecodesToTheWrittenPixels()
    {
        // The casts wrap at 256, so neighbouring values jump: x = 7, y = 0 gives 259, stored as 3,
        // after 222 at x = 6. A filter that predicts from the wrong neighbour or does not wrap its
        // sum then shows up.
        static (byte, byte, byte, byte) Pixel(int x, int y) => ((byte)(x * 37 + y), (byte)(y * 53), (byte)(x ^ y), (byte)(255 - x * 9));
        var png = Fixtures.Png(9, 10, Pixel);

        var image = PngDecoder.Decode(png);

        for (var y = 0; y < 10; y++)
            for (var x = 0; x < 9; x++)
            {
                var (r, g, b, a) = Pixel(x, y);
                Assert.Equal(new[] { r, g, b, a }, image.Rgba.AsSpan((y * 9 + x) * 4, 4).ToArray());
            }
    }

    [Fact]
    public void DamagedChecksumIsRefused()
    {
        // TinyPng is shared by other tests, so the damage is done to a copy.
        var png = (byte[])Fixtures.TinyPng.Clone();
        // The signature takes 8 bytes, the chunk's length and type 8 more and the width bytes 16
        // to 19, so this flips the top byte of the height. The stored checksum covers the chunk's
        // type and data and no longer fits; the error must name it, so the check has to come
        // before the changed size is judged.
        png[20] ^= 0xFF; // inside IHDR's width
        var e = Assert.Throws<BundleFormatException>(() => PngDecoder.Decode(png));
        Assert.Contains("checksum", e.Message);
    }
}
