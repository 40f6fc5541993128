using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace PicturePuzzle.Engine.Net;

/// <summary>
/// Bundle paths and URLs. A server URL is the base address, "android_v1%2F" or "android_v2%2F", the
/// bundle path with every "/" written "%2F", then the postfix. Ids and paths are checked against
/// their form before they enter a URL, so nothing read from a file or a remote value can steer one.
/// </summary>
public sealed class ContentUrls
{
    public const string V1Folder = "android_v1%2F";
    public const string V2Folder = "android_v2%2F";
    public const string PackedFolder = "Local/";
    public const string LevelPrefix = "lvl_";
    public const string PreviewPrefix = "prv_";
    public const string PreviewLockPrefix = "prvl_";

    public ContentUrls(string baseAddress, string postfix = "")
    {
        if (!WebUrl.IsWeb(baseAddress))
            throw new ArgumentException($"content base address '{baseAddress}' is not an http or https URL", nameof(baseAddress));
        this.BaseAddress = baseAddress;
        this.Postfix = postfix ?? "";
    }

    public string BaseAddress { get; }
    public string Postfix { get; }

    /// <summary>Base address of version-1 bundles.</summary>
    public string Path => BaseAddress + V1Folder;

    /// <summary>Base address of version-2 bundles.</summary>
    public string PathV2 => BaseAddress + V2Folder;

    public string ServerUrl(string bundlePath, int version)
    {
        if (!TryServerUrl(bundlePath, version, out var url))
            throw new ArgumentException($"'{bundlePath}' is not a bundle path", nameof(bundlePath));
        return url;
    }

    public bool TryServerUrl(string? bundlePath, int version, [NotNullWhen(true)] out string? url) =>
        TryServerUrl(BaseAddress, Postfix, bundlePath, version, out url);

    /// <summary>
    /// The one builder of a server bundle's URL: the base address, the version's folder, the path's
    /// segments escaped and joined by "%2F", the postfix. False when the path is not a bundle path.
    /// </summary>
    public static bool TryServerUrl(string baseAddress, string postfix, string? bundlePath, int version, [NotNullWhen(true)] out string? url)
    {
        url = null;
        if (!IsBundlePath(bundlePath)) return false;
        var segments = bundlePath.Split('/');
        for (var i = 0; i < segments.Length; i++)
            segments[i] = Uri.EscapeDataString(segments[i]);
        url = baseAddress + VersionFolder(version) + string.Join("%2F", segments) + postfix;
        return true;
    }

    /// <summary>Version 2 has its own folder; any other version is served from the v1 folder.</summary>
    public static string VersionFolder(int version) => version == 2 ? V2Folder : V1Folder;

    /// <summary>Where a bundle packed with the game sits among its assets.</summary>
    public static string PackedPath(string bundlePath) =>
        IsBundlePath(bundlePath) ? PackedFolder + bundlePath : throw new ArgumentException($"'{bundlePath}' is not a bundle path", nameof(bundlePath));

    /// <summary>Disk cache key of a server bundle: the version folder, then the bundle path.</summary>
    public static string CacheKey(string bundlePath, int version) =>
        IsBundlePath(bundlePath)
            ? (version == 2 ? "android_v2/" : "android_v1/") + bundlePath
            : throw new ArgumentException($"'{bundlePath}' is not a bundle path", nameof(bundlePath));

    /// <summary>"Levels/{group}/{levelId}", the level id being "lvl_" and the level's id.</summary>
    public static string LevelPath(int groupNumber, string levelId) =>
        BuildPath("Levels", groupNumber, levelId, LevelPrefix);

    /// <summary>"Previews/{group}/{previewId}", the preview id being "prv_" and the level's id.</summary>
    public static string PreviewPath(int groupNumber, string previewId) =>
        BuildPath("Previews", groupNumber, previewId, PreviewPrefix);

    /// <summary>"PreviewsLock/{group}/{lockId}", the lock id being "prvl_" and the level's id.</summary>
    public static string PreviewLockPath(int groupNumber, string lockId) =>
        BuildPath("PreviewsLock", groupNumber, lockId, PreviewLockPrefix);

    /// <summary>A level's own id: a lower-case tag, "_", and a number of five to nine digits ("reg_00042").</summary>
    public static bool IsId([NotNullWhen(true)] string? id)
    {
        if (string.IsNullOrEmpty(id)) return false;
        var underscore = id.IndexOf('_');
        if (underscore is < 1 or > 16) return false;
        for (var i = 0; i < underscore; i++)
        {
            if (!char.IsAsciiLetterLower(id[i])) return false;
        }
        var digits = id.Length - underscore - 1;
        if (digits is < 5 or > 9) return false;
        for (var i = underscore + 1; i < id.Length; i++)
        {
            if (!char.IsAsciiDigit(id[i])) return false;
        }
        return true;
    }

    public static bool IsLevelId([NotNullWhen(true)] string? levelId) => HasIdAfter(levelId, LevelPrefix);
    public static bool IsPreviewId([NotNullWhen(true)] string? previewId) => HasIdAfter(previewId, PreviewPrefix);
    public static bool IsPreviewLockId([NotNullWhen(true)] string? lockId) => HasIdAfter(lockId, PreviewLockPrefix);

    /// <summary>Segments of [A-Za-z0-9_.-], none empty and none starting with a dot, joined by '/'.</summary>
    public static bool IsBundlePath([NotNullWhen(true)] string? path) =>
        path is { Length: <= 200 } && StoragePath.IsPlainRelative(path);

    private static bool HasIdAfter(string? name, string prefix) =>
        name is not null && name.StartsWith(prefix, StringComparison.Ordinal) && IsId(name[prefix.Length..]);

    private static string BuildPath(string folder, int groupNumber, string name, string prefix)
    {
        if (groupNumber < 0)
            throw new ArgumentOutOfRangeException(nameof(groupNumber), groupNumber, "group numbers are not negative");
        if (!HasIdAfter(name, prefix))
            throw new ArgumentException($"'{name}' is not of the form {prefix}<id>", nameof(name));
        return string.Create(CultureInfo.InvariantCulture, $"{folder}/{groupNumber}/{name}");
    }
}
