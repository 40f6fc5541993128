using System.Text;

/// <summary>
/// Whole-text files in the persistent folder. Input/output failures become analytics events; a
/// name that would leave the folder is refused.
/// </summary>
public static class FileUtils
{
    private const string TempSuffix = ".tmp";

    public static string GetFilePath(string fileName)
    {
        var root = Path.GetFullPath(GameHost.Current.PersistentDataPath);
        var path = Path.GetFullPath(Path.Combine(root, fileName));
        if (!path.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"'{fileName}' leaves the persistent folder", nameof(fileName));
        return path;
    }

    /// <summary>Writes beside the file and renames over it, so a failed write never leaves the old text cut short.</summary>
    public static void WriteToFile(string fileName, string json)
    {
        var path = GetFilePath(fileName);
        var temp = path + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(json);
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(true);
            }
            File.Move(temp, path, true);
        }
        catch (IOException)
        {
            TryDelete(temp);
            Report(Ev.write_file_error, fileName);
        }
    }

    /// <summary>The whole text, or null when the file is missing or cannot be read.</summary>
    public static string? ReadFromFile(string fileName)
    {
        var path = GetFilePath(fileName);
        if (!File.Exists(path)) return null;
        try
        {
            return File.ReadAllText(path);
        }
        catch (IOException)
        {
            Report(Ev.read_file_error, fileName);
            return null;
        }
    }

    private static void Report(Ev ev, string fileName) =>
        AnalyticService.Log(ev, new Dictionary<string, object?> { ["file_name"] = fileName });

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
