/*
 * Rebuilds the content in temporary folders to compare it byte for byte with the committed files,
 * and checks how LevelLayout reads names and trees of the older layout. Run copies the builder's
 * inputs to a new folder, builds there and leaves the deleting to its caller, while Files maps a
 * folder to sorted relative paths and bytes. OlderLevel makes a tree in memory, which one test
 * sends through a written bundle and the other checks directly.
 */
using PicturePuzzle.ContentBuilder;
using PicturePuzzle.Engine.Bundles;

namespace PicturePuzzle.Bundles.Tests;

public sealed class ContentBuilderTests
{
    [Fact]
    public void TwoRunsWriteTheSameBytesAsTheCommittedContent()
    {
        // Both runs are held against the committed files, so they are also shown to equal each
        // other.
        var runs = new[] { Run(), Run() };
        try
        {
            var committed = Files(Fixtures.ContentDir);
            foreach (var run in runs)
            {
                var built = Files(run);
                // Names are compared first, so an extra or missing file is reported here and the
                // lookup by name below cannot miss.
                Assert.Equal(committed.Keys, built.Keys);
                foreach (var (name, bytes) in built)
                    Assert.True(bytes.AsSpan().SequenceEqual(committed[name]), $"{name} differs from the committed file");
            }
        }
        finally
        {
            foreach (var run in runs) Directory.Delete(run, true);
        }
    }

    private static string Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "content-" + Guid.NewGuid().ToString("N"));
        var scenes = Path.Combine(dir, "scenes");
        Directory.CreateDirectory(scenes);
        foreach (var f in Directory.GetFiles(Path.Combine(Fixtures.ContentDir, "scenes")))
            File.Copy(f, Path.Combine(scenes, Path.GetFileName(f)));
        var animations = Path.Combine(dir, AnimationSettingsAssets.Folder);
        Directory.CreateDirectory(animations);
        foreach (var f in Directory.GetFiles(Path.Combine(Fixtures.ContentDir, AnimationSettingsAssets.Folder)))
            File.Copy(f, Path.Combine(animations, Path.GetFileName(f)));
        // Kept by hand beside the built files; the builder leaves it alone.
        File.Copy(Path.Combine(Fixtures.ContentDir, "remote_config.json"), Path.Combine(dir, "remote_config.json"));
        // The builder writes into the folder that holds its inputs, so the copied inputs are part
        // of the comparison too.
        ContentBuild.Run(dir);
        return dir;
    }

    /// <summary>
    /// Markdown files are left out because Run does not copy them. Ordinal sorting makes the two
    /// key lists comparable in order.
    /// </summary>
    private static SortedDictionary<string, byte[]> Files(string root) =>
        new(Directory.GetFiles(root, "*", SearchOption.AllDirectories)
                .Where(f => !f.EndsWith(".md", StringComparison.Ordinal))
                .ToDictionary(f => Path.GetRelativePath(root, f), File.ReadAllBytes), StringComparer.Ordinal);
}

public sealed class OlderLayoutTests
{
    /// <summary>The layout before difficulty variants: one outline per section, named without layer ids.</summary>
    private static BundleNode OlderLevel(bool withLine)
    {
        var id = 1;
        BundleNode Image(string name) => new BundleNode(++id, name).With(new BundleComponent(ComponentTypes.Image, new() { ["sprite"] = "img/a.png" }));
        var root = new BundleNode(1, "Level").Child(Image("background"));
        for (var s = 0; s < 3; s++)
        {
            var section = new BundleNode(++id, $"section{s}").Child(Image($"piece{s}a")).Child(Image($"piece{s}b"));
            if (withLine) section.Child(Image("line"));
            root.Child(section);
        }
        return root.Child(new BundleNode(++id, "section_final").Child(Image("12_line")));
    }

    [Fact]
    public void OlderLevelReadsOneLinePerSectionAndPlays()
    {
        var bundle = BundleWriter.Write(new BundleManifest("lvl_old"), OlderLevel(withLine: true), new Dictionary<string, byte[]> { ["img/a.png"] = Fixtures.TinyPng });
        var read = BundleReader.Read(bundle);
        Assert.True(read.Succeeded, read.Reason);

        var parsed = LevelLayout.Parse(read.Bundle!.Root, v2: false);
        Assert.Equal(3, parsed.sectionCount);
        // The lines here are named just "line", which holds no layer number, so their ids are the
        // section positions. The final section is not counted.
        Assert.Equal([0, 1, 2], parsed.lines.Select(l => l.id));
        // a line in the final section is an effect
        Assert.Contains("12_line", parsed.effects);
        Assert.Empty(LevelLayout.Problems(read.Bundle.Root, v2: false, difficulty: 0));
    }

    [Fact]
    public void OlderLevelWithoutLinesIsReported()
    {
        Assert.Contains("section 0 has no line", LevelLayout.Problems(OlderLevel(withLine: false), v2: false, difficulty: 0));
    }

    /// <summary>
    /// The cases pin the edges: no digits gives -1, the separate digits in a1b2 join to 12, a later
    /// _1 does not turn 5 into 51, and _m wins when _h follows it.
    /// </summary>
    [Theory]
    [InlineData("12_line_h", 12, 2)]
    [InlineData("a1b2:x", 12, 0)]
    [InlineData("line", -1, 0)]
    [InlineData("7_line_m_h", 7, 1)]
    [InlineData("5 animation root_1", 5, 0)]
    public void NamesGiveLayerIdAndDifficulty(string name, int layer, int difficulty)
    {
        Assert.Equal(layer, LevelLayout.LayerId(name));
        Assert.Equal(difficulty, LevelLayout.Difficulty(name));
    }
}
