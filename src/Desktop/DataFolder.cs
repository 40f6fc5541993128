using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop;

/// <summary>
/// One running game per data folder. The first copy holds an OS lock on a file in the folder for
/// as long as it runs; the system drops it when the process ends, killed or not. A second copy
/// opens that one file, finds it locked and goes no further into the folder.
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string LockFileName = "instance.lock";

    private readonly FileStream? _lock;

    private DataFolder(string path, FileStream? held)
    {
        this.Path = path;
        _lock = held;
    }

    public string Path { get; }

    /// <summary>What keeps the game from using the folder; null when it can go on.</summary>
    public string? Problem { get; private init; }

    public bool IsHeldByAnotherCopy { get; private init; }

    public static DataFolder Claim(string path)
    {
        path = System.IO.Path.GetFullPath(path);
        if (DanglingLinkTarget(path) is { } nowhere)
            return new DataFolder(path, null) { Problem = "The data folder is a link that points nowhere: " + nowhere + " does not exist." };
        if (File.Exists(path))
            return new DataFolder(path, null) { Problem = "A file stands where the data folder belongs." };
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolder(path, null) { Problem = "The data folder cannot be made: " + e.Message };
        }

        var lockPath = System.IO.Path.Combine(path, LockFileName);
        try
        {
            // FileShare.None takes an exclusive flock, which the system releases with the process.
            return new DataFolder(path, new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            return ClaimReadOnly(path, lockPath);
        }
        catch (IOException e) when (IsHeld(e))
        {
            return new DataFolder(path, null) { Problem = "PicturePuzzle is already running", IsHeldByAnotherCopy = true };
        }
        catch (IOException e)
        {
            return new DataFolder(path, null) { Problem = "The data folder cannot be used: " + e.Message };
        }
    }

    // A folder the game may not write to: the lock is taken on the file as it stands, and where
    // there is none yet no other copy can write either, so nothing can be lost.
    private static DataFolder ClaimReadOnly(string path, string lockPath)
    {
        try
        {
            return new DataFolder(path, new FileStream(lockPath, FileMode.Open, FileAccess.Read, FileShare.None));
        }
        catch (IOException e) when (IsHeld(e))
        {
            return new DataFolder(path, null) { Problem = "PicturePuzzle is already running", IsHeldByAnotherCopy = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Desktop", $"no lock on a data folder that cannot be written: {e.Message}");
            return new DataFolder(path, null);
        }
    }

    // Where a symbolic link at the path leads when nothing is there; null for anything else.
    private static string? DanglingLinkTarget(string path)
    {
        try
        {
            var link = new FileInfo(path);
            if (link.LinkTarget == null) return null;
            var target = link.ResolveLinkTarget(returnFinalTarget: true);
            return target is { Exists: false } ? target.FullName : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // a loop of links: the claim below meets it and says so
        }
    }

    // EWOULDBLOCK from flock: another process holds the lock.
    private static bool IsHeld(IOException e) => e is not FileNotFoundException and not DirectoryNotFoundException && (e.HResult & 0xFFFF) is 11 or 32 or 33;

    public void Dispose() => _lock?.Dispose();
}
