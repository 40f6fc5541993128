using System.Text;

/// <summary>
/// File writes that never leave a half-written file behind, and damaged files kept aside instead
/// of overwritten.
/// </summary>
public static class SafeFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Runs after the temporary file is on disk and before it replaces the target (tests only).</summary>
    internal static Action<string>? BeforeReplace;

    /// <summary>Writes the text beside the target, flushes it to disk and renames it over the target.</summary>
    public static void WriteAllText(string path, string text)
    {
        var temp = path + TempSuffix;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = new UTF8Encoding(false).GetBytes(text);
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(true);
        }
        BeforeReplace?.Invoke(path);
        File.Move(temp, path, true);
    }

    /// <summary>Renames a damaged file (or a folder standing where the file belongs) to "name.bad-timestamp" beside it and gives the new path.</summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        var stem = path + ".bad-" + utcNow.ToString("yyyyMMdd'T'HHmmss'Z'");
        var aside = stem;
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = stem + "-" + n;
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside);
        return aside;
    }

    /// <summary>
    /// The path of a plain file name inside the root, or none when the name would reach outside it
    /// (separators, "..", rooted names).
    /// </summary>
    public static string? PathInside(string root, string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName is "." or ".." ||
            fileName.IndexOfAny(new[] { '/', '\\', '\0' }) >= 0 || Path.IsPathRooted(fileName))
            return null;
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, fileName));
        var prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
