using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;

namespace PicturePuzzle.Engine.Net;

/// <summary>
/// Downloaded bytes kept on disk under one root folder. Keys are segments of [A-Za-z0-9_.-] joined by
/// '/', so no key can name a path outside the root. Each entry carries its length and a SHA-256 of
/// its bytes; an entry that fails the check is deleted and reported through <see cref="Damaged"/>.
/// Writes are atomic: an older entry is replaced only once the new one is complete.
/// </summary>
public sealed class DiskCache
{
    public const string EntryExtension = ".entry";
    private const int MaxKeyLength = 240;
    private const int MaxSegmentLength = 100;
    private const long MaxEntryBytes = 1L << 30;
    private static readonly byte[] _magic = "PPC1"u8.ToArray();
    private const int HeaderSize = 4 + 8 + 32;

    private readonly string _root;
    private readonly Action<string>? _log;

    public DiskCache(string root, Action<string>? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        _log = log;
        Directory.CreateDirectory(_root);
        RemoveLeftoverTemps();
    }

    /// <summary>Full path of the root folder, ending with a separator.</summary>
    public string Root => _root;

    /// <summary>Key and reason of an entry that was found damaged and deleted.</summary>
    public event Action<string, string>? Damaged;

    public static bool IsValidKey([NotNullWhen(true)] string? key)
    {
        if (key is not { Length: <= MaxKeyLength } || !StoragePath.IsPlainRelative(key)) return false;
        foreach (var segment in key.Split('/'))
        {
            if (segment.Length > MaxSegmentLength
                || segment.EndsWith(EntryExtension, StringComparison.OrdinalIgnoreCase)
                || segment.EndsWith(AtomicFile.TempSuffix, StringComparison.OrdinalIgnoreCase)) return false;
        }
        return true;
    }

    public bool Contains(string key) => PathOf(key) is { } path && File.Exists(path);

    /// <summary>False for a missing, bad or damaged entry; a damaged one is deleted and reported.</summary>
    public bool TryRead(string key, [NotNullWhen(true)] out byte[]? data)
    {
        data = null;
        var path = PathOf(key);
        if (path is null || !File.Exists(path)) return false;
        byte[] raw;
        try
        {
            var size = new FileInfo(path).Length;
            if (size > MaxEntryBytes + HeaderSize)
            {
                Discard(key, path, "entry larger than any download");
                return false;
            }
            raw = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log($"read of {key} failed: {e.Message}");
            return false;
        }

        if (Check(raw) is { } problem)
        {
            Discard(key, path, problem);
            return false;
        }
        data = raw[HeaderSize..];
        return true;
    }

    /// <summary>Stores the bytes under the key, replacing an older entry only when the write completed.</summary>
    public bool TryWrite(string key, ReadOnlySpan<byte> data, [NotNullWhen(false)] out string? error)
    {
        var path = PathOf(key);
        if (path is null)
        {
            error = "bad cache key";
            return false;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Span<byte> header = stackalloc byte[HeaderSize];
            _magic.CopyTo(header);
            BinaryPrimitives.WriteInt64LittleEndian(header[4..], data.Length);
            SHA256.HashData(data, header[12..]);
            // Two downloads of one bundle may finish together: each writes its own temporary file.
            using var write = AtomicFile.Begin(path, uniqueTemp: true);
            write.Stream.Write(header);
            write.Stream.Write(data);
            write.Commit();
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            Log($"write of {key} failed: {e.Message}");
            return false;
        }
    }

    /// <summary>For a reader that found the stored bytes unusable (a broken bundle): drops the entry.</summary>
    public void ReportDamaged(string key, string reason)
    {
        if (PathOf(key) is { } path && File.Exists(path))
            Discard(key, path, reason);
    }

    public bool Remove(string key)
    {
        var path = PathOf(key);
        return path is not null && TryDelete(path);
    }

    /// <summary>The keys of every stored entry, '/'-separated, in ordinal order.</summary>
    public IReadOnlyList<string> Keys()
    {
        var keys = new List<string>();
        foreach (var file in Directory.EnumerateFiles(_root, "*" + EntryExtension, SearchOption.AllDirectories))
        {
            var key = Path.GetRelativePath(_root, file)[..^EntryExtension.Length].Replace(Path.DirectorySeparatorChar, '/');
            if (IsValidKey(key)) keys.Add(key);
        }
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    /// <summary>Deletes everything under the root; the root itself stays.</summary>
    public void Clear()
    {
        foreach (var dir in Directory.EnumerateDirectories(_root))
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log($"clear of {dir} failed: {e.Message}"); }
        }
        foreach (var file in Directory.EnumerateFiles(_root))
            TryDelete(file);
    }

    private string? PathOf(string key)
    {
        if (!IsValidKey(key))
        {
            Log($"refused key '{key}'");
            return null;
        }
        return StoragePath.Inside(_root, key.Replace('/', Path.DirectorySeparatorChar) + EntryExtension);
    }

    private static string? Check(byte[] raw)
    {
        if (raw.Length < HeaderSize || !raw.AsSpan(0, 4).SequenceEqual(_magic)) return "bad header";
        var length = BinaryPrimitives.ReadInt64LittleEndian(raw.AsSpan(4));
        if (length != raw.Length - HeaderSize) return "length does not match";
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(raw.AsSpan(HeaderSize), hash);
        return hash.SequenceEqual(raw.AsSpan(12, 32)) ? null : "checksum does not match";
    }

    private void Discard(string key, string path, string reason)
    {
        TryDelete(path);
        Log($"removed damaged entry {key}: {reason}");
        Damaged?.Invoke(key, reason);
    }

    private void RemoveLeftoverTemps()
    {
        try
        {
            foreach (var temp in Directory.EnumerateFiles(_root, "*" + AtomicFile.TempSuffix, SearchOption.AllDirectories))
                TryDelete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log($"sweep of temporary files failed: {e.Message}");
        }
    }

    private bool TryDelete(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log($"delete of {path} failed: {e.Message}");
            return false;
        }
    }

    private void Log(string line) => _log?.Invoke("[DiskCache] " + line);
}
