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

    // Tests stand a disk in under every file the storage writes (one that fills up, say).
    internal static Func<FileStream, Stream>? wrapWrites;

    /// <summary>What the bytes of a file opened for writing go through: the file itself, or the tests' disk.</summary>
    internal static Stream ForWriting(FileStream file) => wrapWrites?.Invoke(file) ?? file;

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
    public static AtomicWrite Begin(string path, bool uniqueTemp = false)
    {
        if (uniqueTemp) return new AtomicWrite(path, FreeTempPath(path), createNew: true);
        var temp = path + TempSuffix;
        try
        {
            return new AtomicWrite(path, temp, createNew: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && (Directory.Exists(temp) || File.Exists(temp)))
        {
            // A folder, or a file that cannot be written, stands at the temporary path. It goes aside
            // like any damaged file, or where it cannot the write takes a free name; what still fails
            // then is the disk's or the folder's own refusal.
            Log.Warning("Storage", $"{Path.GetFileName(temp)} is in the way of the write: {e.Message}");
            if (TryMoveAside(temp) is { } aside)
            {
                Log.Warning("Storage", $"{Path.GetFileName(temp)} moved aside to {Path.GetFileName(aside)}");
                return new AtomicWrite(path, temp, createNew: true);
            }
            return new AtomicWrite(path, FreeTempPath(path), createNew: true);
        }
    }

    private static string FreeTempPath(string path) => $"{path}.{Guid.NewGuid():N}{TempSuffix}";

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
    private readonly FileStream _file;
    private bool _committed;

    internal AtomicWrite(string path, string temp, bool createNew)
    {
        _path = path;
        _temp = temp;
        _file = new FileStream(temp, createNew ? FileMode.CreateNew : FileMode.Create, FileAccess.Write, FileShare.None);
        Stream = AtomicFile.ForWriting(_file);
    }

    public Stream Stream { get; }

    /// <summary>Flushes the temporary file to disk and renames it over the target.</summary>
    public void Commit()
    {
        Stream.Flush();
        _file.Flush(flushToDisk: true);
        _file.Dispose();
        AtomicFile.beforeRename?.Invoke(_path);
        try
        {
            File.Move(_temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FileNotReplacedException(_path, e);
        }
        _committed = true;
    }

    /// <summary>Without a commit the temporary file goes; the target keeps what it had.</summary>
    public void Dispose()
    {
        try
        {
            Stream.Dispose();
            _file.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk refuses the buffered rest again on closing; the temporary file goes all the same.
        }
        if (_committed) return;
        try { File.Delete(_temp); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>The new bytes were written whole, but the file they were meant for could not be replaced by them.</summary>
public sealed class FileNotReplacedException : IOException
{
    public FileNotReplacedException(string path, Exception inner)
        : base($"{Path.GetFileName(path)} cannot be replaced: {inner.Message}", inner)
    {
        TargetPath = path;
        // The system's error number stays readable, as on any other failed write.
        HResult = inner.HResult;
    }

    public string TargetPath { get; }
}
