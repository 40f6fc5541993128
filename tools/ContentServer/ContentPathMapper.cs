using PicturePuzzle.Engine;

namespace PicturePuzzle.ContentServer;

public enum MapOutcome
{
    Found,
    /// <summary>Well-formed, but no such bundle (or the postfix is missing).</summary>
    NotFound,
    /// <summary>Malformed or trying to leave the root.</summary>
    Rejected,
}

public readonly record struct MappedPath(MapOutcome Outcome, string? FilePath, string? BundlePath, string Reason);

/// <summary>
/// Turns "/android_v1%2FLevels%2F1%2Flvl_reg_00001" into "&lt;root&gt;/Levels/1/lvl_reg_00001.bundle".
/// Both version folders map to the same root. The request path keeps "%2F" encoded, so the whole
/// object path arrives as one segment and is split here.
/// </summary>
public sealed class ContentPathMapper
{
    public const string BundleExtension = ".bundle";
    private static readonly string[] _versionFolders = ["android_v1", "android_v2"];
    private const int MaxPathLength = 512;

    private readonly string _root;
    private readonly string _realRoot;
    private readonly string _postfix;

    public ContentPathMapper(string root, string postfix)
    {
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        _realRoot = Path.TrimEndingDirectorySeparator(RealPath(_root) ?? _root) + Path.DirectorySeparatorChar;
        _postfix = postfix ?? "";
    }

    public string Root => _root;

    public MappedPath Map(string? requestPath, string? query)
    {
        if (string.IsNullOrEmpty(requestPath) || requestPath[0] != '/')
            return Reject("empty path");
        var target = requestPath[1..];
        if (target.Length > MaxPathLength)
            return Reject("path too long");

        // Kestrel decodes every escape but %2F before we see the path; a '%' left over means a
        // double-encoded or odd request, which no bundle name needs.
        var decoded = target.Replace("%2F", "/", StringComparison.OrdinalIgnoreCase);

        if (_postfix.StartsWith('?'))
        {
            if (!string.Equals(query, _postfix, StringComparison.Ordinal))
                return new MappedPath(MapOutcome.NotFound, null, null, "postfix missing");
        }
        else if (_postfix.Length > 0)
        {
            if (!decoded.EndsWith(_postfix, StringComparison.Ordinal))
                return new MappedPath(MapOutcome.NotFound, null, null, "postfix missing");
            decoded = decoded[..^_postfix.Length];
        }

        var slash = decoded.IndexOf('/');
        if (slash < 0 || Array.IndexOf(_versionFolders, decoded[..slash]) < 0)
            return new MappedPath(MapOutcome.NotFound, null, null, "no version folder");

        var bundlePath = decoded[(slash + 1)..];
        if (!IsSafeRelativePath(bundlePath, out var why))
            return Reject(why);

        if (StoragePath.Inside(_root, bundlePath + BundleExtension) is not { } full)
            return Reject("outside the root");
        if (!File.Exists(full))
            return new MappedPath(MapOutcome.NotFound, null, bundlePath, "no such bundle");
        // A link inside the root may lead anywhere; what is served is where it really lies.
        var real = RealPath(full);
        if (real is null || !StoragePath.IsInside(_realRoot, real))
            return Reject("links outside the root");
        return new MappedPath(MapOutcome.Found, real, bundlePath, "");
    }

    /// <summary>The path with every symbolic link along it resolved; null when a link cannot be followed.</summary>
    public static string? RealPath(string path) => RealPath(path, 0);

    // As the system does, a chain of more than 40 links (a loop among them) is given up.
    private static string? RealPath(string path, int links)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var real = Path.GetPathRoot(full)!;
            foreach (var segment in full[real.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
            {
                var next = Path.Combine(real, segment);
                if (new FileInfo(next).LinkTarget is { } target)
                {
                    if (++links > 40) return null;
                    next = RealPath(Path.GetFullPath(target, real), links);
                    if (next is null) return null;
                }
                real = next;
            }
            return real;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Segments of [A-Za-z0-9_.-], none empty and none starting with a dot, joined by '/'.</summary>
    public static bool IsSafeRelativePath(string path, out string reason)
    {
        reason = StoragePath.PlainRelativeProblem(path) ?? "";
        return reason.Length == 0;
    }

    private static MappedPath Reject(string reason) => new(MapOutcome.Rejected, null, null, reason);
}
