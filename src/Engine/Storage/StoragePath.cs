using System.Diagnostics.CodeAnalysis;

namespace PicturePuzzle.Engine;

/// <summary>Paths built from names that came from files, settings or requests, kept inside their root.</summary>
public static class StoragePath
{
    /// <summary>The full path of a plain file name inside the root; null for separators, ".", ".." or rooted names.</summary>
    public static string? FileIn(string root, string? fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName is "." or ".." ||
            fileName.IndexOfAny(['/', '\\', '\0']) >= 0 || Path.IsPathRooted(fileName))
            return null;
        return Inside(root, fileName);
    }

    /// <summary>The full path of a relative path below the root; null when it is rooted or resolves outside the root or to the root itself.</summary>
    public static string? Inside(string root, string? relativePath)
    {
        if (string.IsNullOrEmpty(relativePath) || relativePath.Contains('\0') || Path.IsPathRooted(relativePath)) return null;
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, relativePath));
        return IsInside(fullRoot, full) ? full : null;
    }

    /// <summary>
    /// Segments of [A-Za-z0-9_.-], none empty and none starting with a dot, joined by '/': a path that
    /// names one file on every system and cannot climb out of its root.
    /// </summary>
    public static bool IsPlainRelative([NotNullWhen(true)] string? path) => PlainRelativeProblem(path) is null;

    /// <summary>Why a path is not <see cref="IsPlainRelative">plain relative</see>; null when it is.</summary>
    public static string? PlainRelativeProblem(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "empty path";
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0) return "empty segment";
            if (segment[0] == '.') return "dot segment";
            foreach (var c in segment)
            {
                if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return "bad character";
            }
        }
        return null;
    }

    /// <summary>True when a full path lies strictly below the full root path.</summary>
    public static bool IsInside(string fullRoot, string fullPath)
    {
        var prefix = Path.EndsInDirectorySeparator(fullRoot) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return fullPath.Length > prefix.Length && fullPath.StartsWith(prefix, StringComparison.Ordinal);
    }
}
