namespace PicturePuzzle.Engine;

public enum FileStatus
{
    Ok,
    Missing,
    Failed,
}

/// <summary>The outcome of a whole-file read or write; failures carry a reason instead of throwing.</summary>
public readonly record struct FileResult(FileStatus Status, string? Text = null, string? Error = null)
{
    public bool Ok => Status == FileStatus.Ok;
}

/// <summary>
/// Whole-text files in the app's persistent folder, by bare file name. Names that would leave the
/// folder are refused. Writes are atomic; I/O errors come back as failed results.
/// </summary>
public sealed class PersistentFolder
{
    public PersistentFolder(string root)
    {
        this.Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>The full path of a file name; null when the name is not a plain file name.</summary>
    public string? GetFilePath(string fileName) => StoragePath.FileIn(Root, fileName);

    public FileResult WriteText(string fileName, string text)
    {
        var path = GetFilePath(fileName);
        if (path == null) return Fail(fileName, "write", "not a plain file name");
        try
        {
            Directory.CreateDirectory(Root);
            AtomicFile.WriteAllText(path, text);
            return new FileResult(FileStatus.Ok);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(fileName, "write", e.Message);
        }
    }

    /// <summary>The whole text (byte-order marks pick the encoding, else UTF-8); Missing when there is no file.</summary>
    public FileResult ReadText(string fileName)
    {
        var path = GetFilePath(fileName);
        if (path == null) return Fail(fileName, "read", "not a plain file name");
        try
        {
            if (Directory.Exists(path)) return Fail(fileName, "read", "a folder has that name");
            if (!File.Exists(path)) return new FileResult(FileStatus.Missing);
            return new FileResult(FileStatus.Ok, File.ReadAllText(path));
        }
        catch (FileNotFoundException)
        {
            return new FileResult(FileStatus.Missing);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(fileName, "read", e.Message);
        }
    }

    public bool Exists(string fileName) => GetFilePath(fileName) is { } p && File.Exists(p);

    private static FileResult Fail(string fileName, string operation, string reason)
    {
        Log.Warning("PersistentFolder", $"{operation} {fileName}: {reason}");
        return new FileResult(FileStatus.Failed, null, reason);
    }
}
