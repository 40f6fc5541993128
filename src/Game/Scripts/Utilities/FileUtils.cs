/// <summary>
/// Whole-text files in the persistent folder. Input/output failures become analytics events; a
/// name that would leave the folder is refused.
/// </summary>
public static class FileUtils
{
    public static string GetFilePath(string fileName) =>
        StoragePath.Inside(GameHost.Current.PersistentDataPath, fileName)
        ?? throw new ArgumentException($"'{fileName}' leaves the persistent folder", nameof(fileName));

    /// <summary>Writes atomically, so a failed write never leaves the old text cut short.</summary>
    public static void WriteToFile(string fileName, string json)
    {
        var path = GetFilePath(fileName);
        try
        {
            AtomicFile.WriteAllText(path, json);
        }
        catch (IOException)
        {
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
}
