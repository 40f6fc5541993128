/*
 * Opens a bundle, a zip archive held in memory, and yields either the whole checked content or a
 * reason for refusing it. ReadOrThrow runs from cheap checks to costly ones: file size, directory
 * size, capped inflation, manifest, object tree, references, PNG headers, and pixels last. The
 * order matters, because later steps use lookups and guarantees that earlier ones set up. Broken
 * rules travel as BundleFormatException up to Read, which turns them into a failed
 * BundleReadResult. The caps come from one BundleLimits passed down the calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.ExceptionServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PicturePuzzle.Engine.Bundles;

/// <summary>Caps a bundle must stay under.</summary>
public sealed record BundleLimits
{
    /// <summary>
    /// Shifting by 20 counts in units of 1,048,576 bytes, so this is 67,108,864; a file of exactly
    /// that length passes.
    /// </summary>
    public long MaxFileBytes { get; init; } = 64L << 20;
    public int MaxEntries { get; init; } = 2048;
    /// <summary>
    /// Applies to the inflated sizes of the entries added together, not to each one.
    /// </summary>
    public long MaxUncompressedBytes { get; init; } = 96L << 20;
    public long MaxDecodedPixelBytes { get; init; } = 256L << 20;
    /// <summary>A preview is one gallery tile: its sprite decodes to far less than a level's.</summary>
    public long MaxPreviewDecodedPixelBytes { get; init; } = 8L << 20;
    /// <summary>
    /// Counts nested JSON objects and arrays, not tree nodes; a child node uses up two levels. This
    /// cap and the next two apply to the manifest and the tree separately.
    /// </summary>
    public int MaxJsonDepth { get; init; } = 64;
    public long MaxJsonBytes { get; init; } = 16L << 20;
    public int MaxJsonTokens { get; init; } = 2_000_000;
    public int MaxImageDimension { get; init; } = 8192;
    public int MaxNodes { get; init; } = 50_000;
    public int MaxNameLength { get; init; } = 256;

    /// <summary>
    /// Shared by callers that pass no limits. The properties are init-only, so a variant is made
    /// with a "with" expression and leaves this one unchanged.
    /// </summary>
    public static readonly BundleLimits Default = new();
}

/// <summary>A bundle that passed every check.</summary>
public sealed class PictureBundle
{
    internal PictureBundle(BundleManifest manifest, BundleNode root, IReadOnlyDictionary<string, PngImage> sprites, IReadOnlyDictionary<int, BundleNode> nodes)
    {
        this.Manifest = manifest;
        this.Root = root;
        this.Sprites = sprites;
        this.Nodes = nodes;
    }

    public BundleManifest Manifest { get; }
    public BundleNode Root { get; }
    /// <summary>Decoded sprites by entry path, in name order.</summary>
    public IReadOnlyDictionary<string, PngImage> Sprites { get; }
    /// <summary>
    /// The same node objects as under Root, keyed by id. The map is built once during reading, so a
    /// node added to the tree later is not in it.
    /// </summary>
    public IReadOnlyDictionary<int, BundleNode> Nodes { get; }
}

/// <summary>Outcome of reading: either a whole bundle or the reason it was refused.</summary>
public sealed class BundleReadResult
{
    /// <summary>
    /// Private, so results come from Ok and Fail, which keep the pair consistent: a bundle with an
    /// empty reason, or no bundle and a reason.
    /// </summary>
    private BundleReadResult(PictureBundle? bundle, string reason)
    {
        this.Bundle = bundle;
        this.Reason = reason;
    }

    public PictureBundle? Bundle { get; }
    public string Reason { get; }
    public bool Succeeded => Bundle != null;
    public bool Failed => Bundle == null;

    internal static BundleReadResult Ok(PictureBundle bundle) => new(bundle, "");
    internal static BundleReadResult Fail(string reason) => new(null, reason);
}

/// <summary>Reads bundles as data only, refusing anything that breaks the format's rules.</summary>
public static class BundleReader
{
    public static BundleReadResult Read(byte[] file, BundleLimits? limits = null) => Read(file, limits ?? BundleLimits.Default, preview: false);

    /// <summary>A preview bundle: the same rules, and exactly one sprite.</summary>
    public static BundleReadResult ReadPreview(byte[] file, BundleLimits? limits = null) => Read(file, limits ?? BundleLimits.Default, preview: true);

    private static BundleReadResult Read(byte[] file, BundleLimits limits, bool preview)
    {
        // The order of the catches decides the wording: a broken rule keeps its own message,
        // errors typical of the zip and JSON libraries are reported as a damaged archive, and the
        // rest by type name. The last filter lets OutOfMemoryException through to the caller.
        try
        {
            return BundleReadResult.Ok(ReadOrThrow(file, limits, preview));
        }
        catch (BundleFormatException e)
        {
            return BundleReadResult.Fail(e.Message);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException or ArgumentException or JsonException)
        {
            return BundleReadResult.Fail("damaged archive: " + e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever slipped past the rules above is still a refusal, never a crash of the caller.
            return BundleReadResult.Fail($"unreadable bundle ({e.GetType().Name}): {e.Message}");
        }
    }

    private static PictureBundle ReadOrThrow(byte[] file, BundleLimits limits, bool preview)
    {
        if (file.Length > limits.MaxFileBytes) throw new BundleFormatException($"bundle file is larger than {limits.MaxFileBytes} bytes");
        var entries = ReadEntries(file, limits);

        if (!entries.TryGetValue(BundleManifest.FileName, out var manifestBytes))
            throw new BundleFormatException("bundle.json is missing");
        BundleManifest manifest;
        using (var doc = ParseJson(manifestBytes, BundleManifest.FileName, limits))
            manifest = BundleJson.ReadManifest(doc.RootElement, limits);
        // Keys of the entries have passed the same check, so a malformed root could not be found
        // anyway; checking it first gives the more exact reason.
        CheckPath(manifest.Root);
        if (!entries.TryGetValue(manifest.Root, out var treeBytes))
            throw new BundleFormatException($"root entry {BundleJson.Shorten(manifest.Root)} is missing");

        // The document can be disposed right after this block because the tree holds copies of
        // what it read.
        BundleNode root;
        using (var doc = ParseJson(treeBytes, manifest.Root, limits))
            root = BundleJson.ReadTree(doc.RootElement, limits);

        // ToDictionary throws on a repeated key, but ReadTree has already refused repeated ids.
        var nodes = root.SelfAndDescendants().ToDictionary(n => n.Id);
        // Ordinal sorting makes the sprite order, and with it the sprite named in a failure,
        // independent of the archive's order and the machine's culture.
        var spriteNames = entries.Keys.Where(IsSprite).OrderBy(k => k, StringComparer.Ordinal).ToList();
        CheckReferences(nodes, new HashSet<string>(spriteNames, StringComparer.Ordinal));

        // Checked ahead of the headers and pixels, so a preview with several sprites is refused
        // without decoding one.
        if (preview && spriteNames.Count != 1)
            throw new BundleFormatException($"a preview bundle holds {spriteNames.Count} sprites, not one");

        var sprites = new SortedDictionary<string, PngImage>(StringComparer.Ordinal);
        var budget = preview ? limits.MaxPreviewDecodedPixelBytes : limits.MaxDecodedPixelBytes;
        // Every header is held against the budget before any image inflates.
        var headers = new PngHeader[spriteNames.Count];
        // Kept per sprite because the size from the header becomes the cap handed to that sprite's
        // decode below.
        var declared = new long[spriteNames.Count];
        long decoded = 0;
        for (var i = 0; i < spriteNames.Count; i++)
        {
            var name = spriteNames[i];
            headers[i] = SpriteStep(name, () => PngDecoder.ReadHeader(entries[name], limits.MaxImageDimension, budget));
            declared[i] = headers[i].DecodedBytes;
            decoded += declared[i];
        }
        // Sprites that fit one by one can still be too much together: three of 100 MiB each stay
        // under a 256 MiB budget, but their sum of 300 does not.
        if (decoded > budget) throw OverBudget(spriteNames, headers, decoded, budget);

        // The images decode side by side; a failure is told by the first failing sprite in name order.
        var images = new PngImage[spriteNames.Count];
        // One slot per sprite: a parallel step writes just its own index here and in images, and
        // the entries are merely read, so no lock is needed.
        var failures = new BundleFormatException?[spriteNames.Count];
        try
        {
            Parallel.For(0, spriteNames.Count, i =>
            {
                try
                {
                    images[i] = PngDecoder.Decode(entries[spriteNames[i]], limits.MaxImageDimension, declared[i]);
                }
                catch (BundleFormatException e)
                {
                    // Stored instead of thrown, because a throw would keep further steps from
                    // starting, and which failure got out would depend on timing.
                    failures[i] = e;
                }
            });
        }
        catch (AggregateException e)
        {
            // Anything else a decode threw reaches the caller as itself, as it did from one thread.
            ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
        }
        // Runs after all steps have ended; the first stored failure in name order wins, and no
        // bundle is built from the images that did decode.
        for (var i = 0; i < spriteNames.Count; i++)
        {
            if (failures[i] is { } failure) throw SpriteFailure(spriteNames[i], failure);
            sprites.Add(spriteNames[i], images[i]);
        }
        return new PictureBundle(manifest, root, sprites, nodes);
    }

    // Together the sprites take more than the budget: the one refused is the largest, the one that
    // takes the most of it, not whichever came last in name order.
    private static BundleFormatException OverBudget(List<string> names, PngHeader[] headers, long decoded, long budget)
    {
        // Needs at least one header, which a total over the budget implies. The strict comparison
        // keeps the earlier name on a tie. With sizes of 100, 120 and 90 MiB against 256, the
        // second is named, and the message gives 190 MiB for the others.
        var largest = 0;
        for (var i = 1; i < headers.Length; i++)
            if (headers[i].DecodedBytes > headers[largest].DecodedBytes) largest = i;
        var header = headers[largest];
        return SpriteFailure(names[largest], new BundleFormatException(
            $"PNG of {header.Width} x {header.Height} decodes to {header.DecodedBytes} bytes, and with the other sprites' "
            + $"{decoded - header.DecodedBytes} bytes that is more than the {budget} bytes allowed"));
    }

    /// <summary>
    /// Runs the step at once and adds the sprite's name to a broken rule; other exceptions pass
    /// unchanged.
    /// </summary>
    private static T SpriteStep<T>(string name, Func<T> step)
    {
        try
        {
            return step();
        }
        catch (BundleFormatException e)
        {
            throw SpriteFailure(name, e);
        }
    }

    private static BundleFormatException SpriteFailure(string name, BundleFormatException e) =>
        new($"sprite {name} cannot be decoded: {e.Message}");

    /// <summary>
    /// The folder must match in case but the extension need not: img/a.PNG and img/sub/b.png are
    /// sprites, IMG/a.png is not. Other entries are inflated and counted, then left out of the
    /// bundle.
    /// </summary>
    private static bool IsSprite(string path) =>
        path.StartsWith(BundleManifest.SpriteFolder, StringComparison.Ordinal) && path.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    private static JsonDocument ParseJson(byte[] utf8, string entry, BundleLimits limits)
    {
        // The size is tested before the parser's passes over the bytes, which take time in
        // proportion to it.
        if (utf8.LongLength > limits.MaxJsonBytes)
            throw new BundleFormatException($"{BundleJson.Shorten(entry)} is larger than {limits.MaxJsonBytes} bytes");
        return BundleJson.Parse(utf8, entry, limits.MaxJsonDepth, limits.MaxJsonTokens);
    }

    /// <summary>
    /// Returns the inflated content by full path, without folder entries. Everything is held in
    /// memory, so the archive can be closed on return.
    /// </summary>
    private static Dictionary<string, byte[]> ReadEntries(byte[] file, BundleLimits limits)
    {
        CheckDirectorySize(file, limits.MaxEntries);
        ZipArchive zip;
        try
        {
            // Caught here on its own so that a file that is no archive gets a clearer reason than
            // the general "damaged archive".
            zip = new ZipArchive(new MemoryStream(file, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException e)
        {
            throw new BundleFormatException("not a zip archive: " + e.Message);
        }
        using (zip)
        {
            // The earlier check went by a declared number and by signatures; this one counts the
            // entries the archive reader really found.
            if (zip.Entries.Count > limits.MaxEntries)
                throw new BundleFormatException($"bundle has {zip.Entries.Count} entries, at most {limits.MaxEntries} are allowed");
            var result = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            long total = 0;
            var chunk = new byte[81920];
            foreach (var entry in zip.Entries)
            {
                // Folder entries are checked too, before they are skipped. Repeated names are
                // refused below because a zip may hold them, and which content counted would then
                // be unclear.
                CheckPath(entry.FullName);
                if (entry.FullName.EndsWith('/')) continue;
                if (result.ContainsKey(entry.FullName)) throw new BundleFormatException($"entry {entry.FullName} appears twice");
                // the sizes in the archive's header are not trusted: count what actually inflates
                var budget = limits.MaxUncompressedBytes - total;
                using var s = entry.Open();
                using var buffer = new MemoryStream();
                int n;
                // The test comes before the write, so the buffer does not grow past what is left:
                // with a cap of 96 MiB and 90 used, this entry may take 6. The total thus stays
                // within the cap and the next budget cannot be negative.
                while ((n = s.Read(chunk, 0, chunk.Length)) > 0)
                {
                    if (buffer.Length + n > budget)
                        throw new BundleFormatException($"bundle inflates to more than {limits.MaxUncompressedBytes} bytes");
                    buffer.Write(chunk, 0, n);
                }
                total += buffer.Length;
                result.Add(entry.FullName, buffer.ToArray());
            }
            return result;
        }
    }

    /// <summary>
    /// Zip record signatures in the byte order they have in a file, so they are compared directly,
    /// with no conversion for endianness.
    /// </summary>
    private static ReadOnlySpan<byte> DirectoryRecord => [0x50, 0x4B, 0x01, 0x02];
    private static ReadOnlySpan<byte> DirectoryEnd => [0x50, 0x4B, 0x05, 0x06];
    private static ReadOnlySpan<byte> Zip64End => [0x50, 0x4B, 0x06, 0x06];
    private static ReadOnlySpan<byte> Zip64Locator => [0x50, 0x4B, 0x06, 0x07];

    /// <summary>
    /// The archive reader takes in the whole central directory before its entries can be counted, so
    /// an archive that declares, or holds, more directory records than the cap is refused first.
    /// </summary>
    private static void CheckDirectorySize(byte[] file, int maxEntries)
    {
        // A result of -1, for no end record, passes this test; the count of signatures below still
        // applies.
        var declared = DeclaredEntryCount(file);
        if (declared > maxEntries)
            throw new BundleFormatException($"bundle declares {declared} entries, at most {maxEntries} are allowed");
        // Every directory record starts with its signature; more signatures than the cap can only
        // mean more records (one stray match in compressed bytes is a 1 in 4 billion chance per byte).
        var span = file.AsSpan();
        var records = 0;
        for (var at = span.IndexOf(DirectoryRecord); at >= 0; at = span.IndexOf(DirectoryRecord))
        {
            if (++records > maxEntries)
                throw new BundleFormatException($"bundle lists more than {maxEntries} directory records");
            // Continues after the four matched bytes, so a signature is counted once and the loop
            // ends with the span.
            span = span[(at + 4)..];
        }
    }

    /// <summary>The entry count the end-of-directory record declares (the zip64 one when it defers to it); -1 when none is found.</summary>
    private static long DeclaredEntryCount(byte[] file)
    {
        // The end record has 22 fixed bytes and then a comment of up to 65,535, so it must start
        // within the last 65,557 bytes. For a file of 100,000 bytes the search begins at 34,443;
        // for a short file, at 0.
        const int endSize = 22;
        var from = Math.Max(0, file.Length - endSize - ushort.MaxValue);
        var tail = file.AsSpan(from);
        var at = tail.LastIndexOf(DirectoryEnd);
        // A signature with fewer than 22 bytes after its start cannot be a whole record, and the
        // read at offset 10 relies on that length.
        if (at < 0 || tail.Length - at < endSize) return -1;
        var end = from + at;
        long count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(end + 10));
        // A 16-bit count of 65,535 can mean that the real one is in the zip64 record. That holds
        // if a 20-byte locator stands directly before the end record; otherwise the number is
        // taken as it is.
        if (count != ushort.MaxValue || end < 20 || !file.AsSpan(end - 20, 4).SequenceEqual(Zip64Locator)) return count;
        var zip64 = BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(end - 20 + 8));
        // The zip64 record takes at least 56 bytes, so its offset must leave that many. The length
        // test comes first because a negative difference would turn into a huge unsigned number.
        // Once both pass, the offset fits an int and the read at 32 stays inside the file.
        if (file.Length < 56 || zip64 > (ulong)(file.Length - 56) || !file.AsSpan((int)zip64, 4).SequenceEqual(Zip64End)) return count;
        var total = BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan((int)zip64 + 32));
        // A plain cast of a value above long.MaxValue would come out negative and slip under the
        // cap.
        return total > long.MaxValue ? long.MaxValue : (long)total;
    }

    /// <summary>Entry paths stay relative and inside the bundle.</summary>
    public static void CheckPath(string path)
    {
        if (string.IsNullOrEmpty(path)) throw new BundleFormatException("an entry has an empty path");
        // The split below looks at forward slashes alone, while Windows also separates folders at
        // backslashes, so a\..\b would otherwise count as a single harmless part.
        if (path.Contains('\\') || path.Contains('\0')) throw new BundleFormatException($"entry path {path} holds a backslash or NUL");
        if (path.StartsWith('/') || (path.Length >= 2 && path[1] == ':'))
            throw new BundleFormatException($"entry path {path} is absolute");
        // Trimming lets a folder entry such as "img/" through as the one part "img". "a//b" yields
        // an empty part and "img/../x" a "..", and both are refused.
        var parts = path.TrimEnd('/').Split('/');
        foreach (var part in parts)
        {
            if (part is "" or "." or "..") throw new BundleFormatException($"entry path {path} leaves its folder or has an empty part");
        }
    }

    /// <summary>
    /// Needs the complete node map, since a reference may name a node that stands later in the
    /// tree. The first broken reference ends the check.
    /// </summary>
    private static void CheckReferences(Dictionary<int, BundleNode> nodes, HashSet<string> spriteEntries)
    {
        foreach (var node in nodes.Values)
        {
            foreach (var component in node.Components)
            {
                var schema = ComponentTypes.Find(component.Type)!;
                var where = new ComponentPlace(node, component.Type);
                foreach (var reference in schema.References)
                {
                    foreach (var value in Select(component.Fields, reference.Path))
                    {
                        // An explicit null is an unset reference and is accepted, as is a missing
                        // member, for which Select gives nothing.
                        if (value is null) continue;
                        if (value is not JsonValue v || !v.TryGetValue<int>(out var id))
                            throw new BundleFormatException($"{where}.{reference.Path} is not a node id");
                        if (!nodes.TryGetValue(id, out var target))
                            throw new BundleFormatException($"{where}.{reference.Path} names node {id}, which is not in the bundle");
                        // A schema without a target type accepts any node; otherwise the target
                        // must hold a component of that type.
                        if (reference.TargetType != null && !target.HasComponent(reference.TargetType))
                            throw new BundleFormatException($"{where}.{reference.Path} names node {id}, which has no {reference.TargetType}");
                    }
                }
                foreach (var spritePath in schema.Sprites)
                {
                    foreach (var value in Select(component.Fields, spritePath))
                    {
                        if (value is null) continue;
                        if (value is not JsonValue v || !v.TryGetValue<string>(out var sprite))
                            throw new BundleFormatException($"{where}.{spritePath} is not a sprite path");
                        // The form is checked before the lookup, so a wrong kind of path gets its
                        // own message. "img/../x.png" has the right prefix and ending, and it is
                        // CheckPath that refuses it.
                        if (!IsSprite(sprite)) throw new BundleFormatException($"{where}.{spritePath} \"{BundleJson.Shorten(sprite)}\" is not an img/*.png entry");
                        CheckPath(sprite);
                        if (!spriteEntries.Contains(sprite)) throw new BundleFormatException($"{where}.{spritePath} names {BundleJson.Shorten(sprite)}, which is not in the bundle");
                    }
                }
            }
        }
    }

    /// <summary>A component of a node, for messages; the text is made only when one is thrown.</summary>
    private readonly record struct ComponentPlace(BundleNode Node, string Type)
    {
        public override string ToString() => $"node {Node.Id} \"{BundleJson.Shorten(Node.Name)}\" {Type}";
    }

    /// <summary>The values found under a field path; missing members give nothing.</summary>
    public static IEnumerable<JsonNode?> Select(JsonNode? start, string path)
    {
        // Widens step by step from one start value to all matches. For "frames[].a" on
        // {"frames":[{"a":1},{"a":null},{}]}, the first segment yields three objects and the
        // second yields 1 and null; the empty object adds nothing. The work is done before
        // returning, so a format error is thrown by the call itself.
        IEnumerable<JsonNode?> current = [start];
        foreach (var segment in path.Split('.'))
        {
            var many = segment.EndsWith("[]", StringComparison.Ordinal);
            var name = many ? segment[..^2] : segment;
            var next = new List<JsonNode?>();
            foreach (var node in current)
            {
                // A value that is not an object is passed over like a missing member, without an
                // error.
                if (node is not JsonObject obj || !obj.TryGetPropertyValue(name, out var value)) continue;
                if (!many) { next.Add(value); continue; }
                // Null in place of an array counts as an empty one, while another kind of value
                // breaks the format. Null items inside an array are kept for the caller to judge.
                if (value is null) continue;
                if (value is not JsonArray array) throw new BundleFormatException($"{path}: {name} is not an array");
                next.AddRange(array);
            }
            current = next;
        }
        return current;
    }
}
