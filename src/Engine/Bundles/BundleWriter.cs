using System.IO.Compression;

namespace PicturePuzzle.Engine.Bundles;

/// <summary>Writes a bundle as a zip whose bytes depend only on its contents: entries sorted by name,
/// one fixed timestamp, the same compression every time.</summary>
public static class BundleWriter
{
    private static readonly DateTimeOffset _timestamp = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <param name="sprites">entry path under "img/" (e.g. "img/sky.png") to PNG bytes</param>
    public static byte[] Write(BundleManifest manifest, BundleNode root, IReadOnlyDictionary<string, byte[]> sprites)
    {
        var entries = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            [BundleManifest.FileName] = BundleJson.WriteManifest(manifest),
            [manifest.Root] = BundleJson.WriteTree(root),
        };
        foreach (var (path, bytes) in sprites)
        {
            if (!path.StartsWith(BundleManifest.SpriteFolder, StringComparison.Ordinal) || !path.EndsWith(".png", StringComparison.Ordinal))
                throw new ArgumentException($"sprite path {path} is not img/*.png");
            entries.Add(path, bytes);
        }
        return WriteEntries(entries);
    }

    /// <summary>Raw entries as given, sorted; also used to build damaged bundles in tests.</summary>
    public static byte[] WriteEntries(IEnumerable<KeyValuePair<string, byte[]>> entries)
    {
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                entry.LastWriteTime = _timestamp;
                using var s = entry.Open();
                s.Write(bytes);
            }
        }
        return stream.ToArray();
    }
}
