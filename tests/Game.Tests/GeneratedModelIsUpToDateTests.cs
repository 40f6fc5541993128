/*
 * Guards the checked-in generated model: it must equal what the generator writes now, the output
 * must be the same on each run, and files no longer generated must be removed. Output goes to
 * temporary folders that are deleted afterwards, so the checked-in files are only read.
 */
using PicturePuzzle.ModelGen;

namespace PicturePuzzle.Game.Tests;

[Collection(PureTests.Pure)]
public sealed class GeneratedModelIsUpToDateTests
{
    [Fact]
    public void CheckedInGeneratedFolderEqualsWhatModelGenWritesNow()
    {
        var root = Repo.Root;
        var temp = Directory.CreateTempSubdirectory("modelgen-").FullName;
        try
        {
            ModelGenerator.Write(temp, ModelGenerator.Generate(root));

            var expected = Snapshot(temp);
            var actual = Snapshot(ModelGenerator.GeneratedRoot(root));
            // The file names are compared first, so the lookup of each expected name in the
            // checked-in set below cannot fail.
            Assert.Equal(expected.Keys, actual.Keys);
            var differing = expected.Keys.Where(k => !expected[k].AsSpan().SequenceEqual(actual[k])).ToList();
            Assert.True(differing.Count == 0,
                "Generated/ is stale; run `dotnet run --project tools/ModelGen`. Differing: " + string.Join(", ", differing));
        }
        finally
        {
            Directory.Delete(temp, true);
        }
    }

    [Fact]
    public void TwoRunsGiveTheSameBytesWithLfEndings()
    {
        var first = ModelGenerator.Generate(Repo.Root);
        var second = ModelGenerator.Generate(Repo.Root);
        Assert.Equal(first, second);
        Assert.All(first.Values, text => Assert.DoesNotContain('\r', text));
    }

    [Fact]
    public void WriteRemovesFilesThatAreNoLongerGenerated()
    {
        var temp = Directory.CreateTempSubdirectory("modelgen-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(temp, "Old"));
            File.WriteAllText(Path.Combine(temp, "Old", "Gone.cs"), "// stale");
            var files = new SortedDictionary<string, string>(StringComparer.Ordinal) { ["Game/A.cs"] = "a\n" };

            var first = ModelGenerator.Write(temp, files);
            var second = ModelGenerator.Write(temp, files);

            // The first run writes one file and removes one; the second finds the same content and
            // touches nothing. The emptied folder must go too.
            Assert.Equal((1, 1), first);
            Assert.Equal((0, 0), second);
            Assert.False(Directory.Exists(Path.Combine(temp, "Old")));
        }
        finally
        {
            Directory.Delete(temp, true);
        }
    }

    /// <summary>
    /// Maps relative paths to file bytes. Forward slashes and ordinal sorting give the same keys in
    /// the same order on each platform.
    /// </summary>
    private static SortedDictionary<string, byte[]> Snapshot(string dir) =>
        new(Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(dir, f).Replace('\\', '/'), File.ReadAllBytes), StringComparer.Ordinal);
}
