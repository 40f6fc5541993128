namespace PicturePuzzle.Engine;

/// <summary>Whole-file writes that never leave a half-written file: temp file, flush to disk, rename.</summary>
public static class AtomicFile
{
    // Tests simulate a crash between the write and the rename.
    internal static Action<string>? beforeRename;

    public static void WriteAllText(string path, string text)
    {
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)))
        {
            writer.Write(text);
            writer.Flush();
            stream.Flush(true);
        }
        beforeRename?.Invoke(temp);
        File.Move(temp, path, true);
    }

    /// <summary>Moves a file that cannot be read aside ("name.damaged-yyyyMMdd-HHmmss"); returns the new path.</summary>
    public static string? MoveAside(string path)
    {
        try
        {
            var target = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var n = 1;
            while (File.Exists(target)) target = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + "-" + n++;
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Storage", "Could not move " + path + " aside: " + e.Message);
            return null;
        }
    }
}
