namespace PicturePuzzle.ModelGen;

/// <summary>Reads src/Game and writes src/Game/Generated: same input, same bytes.</summary>
public static class ModelGenerator
{
    public const string SolutionFile = "PicturePuzzle.slnx";

    public static string GameRoot(string repoRoot) => Path.Combine(repoRoot, "src", "Game");

    public static string GeneratedRoot(string repoRoot) => Path.Combine(GameRoot(repoRoot), ModelReader.GeneratedFolder);

    /// <summary>The generated files, keyed by their path under Generated/ with '/' separators.</summary>
    public static SortedDictionary<string, string> Generate(string repoRoot) =>
        Generator.Generate(ModelReader.Read(GameRoot(repoRoot)));

    /// <summary>
    /// Makes <paramref name="outputDir"/> hold exactly <paramref name="files"/>: writes only files
    /// whose bytes differ, deletes stale .cs files and the folders they leave empty.
    /// </summary>
    public static (int written, int deleted) Write(string outputDir, IReadOnlyDictionary<string, string> files)
    {
        var written = 0;
        var deleted = 0;
        Directory.CreateDirectory(outputDir);
        foreach (var (relative, text) in files)
        {
            var path = Path.Combine(outputDir, relative);
            var bytes = new System.Text.UTF8Encoding(false).GetBytes(text);
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            written++;
        }

        foreach (var path in Directory.EnumerateFiles(outputDir, "*.cs", SearchOption.AllDirectories).ToList())
        {
            var relative = Path.GetRelativePath(outputDir, path).Replace('\\', '/');
            if (files.ContainsKey(relative)) continue;
            File.Delete(path);
            deleted++;
        }
        foreach (var dir in Directory.EnumerateDirectories(outputDir, "*", SearchOption.AllDirectories)
                     .OrderByDescending(d => d.Length).ToList())
            if (!Directory.EnumerateFileSystemEntries(dir).Any()) Directory.Delete(dir);
        return (written, deleted);
    }

    public static string? FindRepoRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile))) return dir.FullName;
        return null;
    }
}
