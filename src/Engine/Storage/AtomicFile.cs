using System.Globalization;
using System.Text;

namespace PicturePuzzle.Engine;

/// <summary>
/// Whole-file writes that never leave a half-written file (temporary file, flush to disk, rename),
/// and damaged files moved aside instead of overwritten.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>What a damaged file's name gets, followed by the UTC time: "progress.json.bad-20260101T120000Z".</summary>
    public const string MovedAsideSuffix = ".bad-";

    private static readonly UTF8Encoding _utf8 = new(false);

    // Tests simulate a crash between the write and the rename; it gets the target path.
    internal static Action<string>? beforeRename;

    // Tests simulate a disk that refuses to move a damaged file aside; it gets the file's path.
    internal static Action<string>? beforeMoveAside;

    /// <summary>Writes UTF-8 text (no byte-order mark); the folder must exist unless asked to be made.</summary>
    public static void WriteAllText(string path, string text, bool createFolder = false)
    {
        if (createFolder) Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        WriteAllBytes(path, _utf8.GetBytes(text));
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        using var write = Begin(path);
        write.Stream.Write(bytes);
        write.Commit();
    }

    /// <summary>
    /// Opens the temporary file beside <paramref name="path"/>; <see cref="AtomicWrite.Commit"/> puts it
    /// in place, disposing without a commit removes it. A unique temporary name lets several writers
    /// race for one target.
    /// </summary>
    public static AtomicWrite Begin(string path, bool uniqueTemp = false) =>
        new(path, uniqueTemp ? $"{path}.{Guid.NewGuid():N}{TempSuffix}" : path + TempSuffix, uniqueTemp);

    /// <summary>
    /// Renames a damaged file, or a folder standing where the file belongs, to "name.bad-yyyyMMddTHHmmssZ"
    /// beside it ("-2", "-3"... when that is taken) and gives the new path. Throws when the disk refuses.
    /// </summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        beforeMoveAside?.Invoke(path);
        var stem = path + MovedAsideSuffix + utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = stem;
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = stem + "-" + n;
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside);
        return aside;
    }

    /// <summary>As <see cref="MoveAside"/> at the current time; null (and a logged error) when the disk refuses.</summary>
    public static string? TryMoveAside(string path)
    {
        try
        {
            return MoveAside(path, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Storage", $"Could not move {path} aside: {e.Message}");
            return null;
        }
    }
}

/// <summary>One atomic write in progress: its bytes go to <see cref="Stream"/>, a temporary file.</summary>
public sealed class AtomicWrite : IDisposable
{
    private readonly string _path;
    private readonly string _temp;
    private bool _committed;

    internal AtomicWrite(string path, string temp, bool createNew)
    {
        _path = path;
        _temp = temp;
        Stream = new FileStream(temp, createNew ? FileMode.CreateNew : FileMode.Create, FileAccess.Write, FileShare.None);
    }

    public FileStream Stream { get; }

    /// <summary>Flushes the temporary file to disk and renames it over the target.</summary>
    public void Commit()
    {
        Stream.Flush(flushToDisk: true);
        Stream.Dispose();
        AtomicFile.beforeRename?.Invoke(_path);
        File.Move(_temp, _path, overwrite: true);
        _committed = true;
    }

    /// <summary>Without a commit the temporary file goes; the target keeps what it had.</summary>
    public void Dispose()
    {
        Stream.Dispose();
        if (_committed) return;
        try { File.Delete(_temp); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
