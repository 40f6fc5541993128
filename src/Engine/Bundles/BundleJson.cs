/*
 * Writes a bundle's manifest and object tree as indented UTF-8 JSON, and reads both back under
 * limits. Writing goes through Write, which owns the stream and lends a JSON writer to a callback.
 * Reading takes two steps: Parse checks the raw bytes and builds a document, then ReadManifest or
 * ReadTree walks its root element, so the document must stay undisposed until they return. What
 * they return no longer depends on it. One TreeState travels through the whole walk of a tree,
 * which lets ids and the node count be checked across branches. Broken format rules surface as
 * BundleFormatException.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PicturePuzzle.Engine.Bundles;

/// <summary>A bundle broke a rule; the reader turns it into a failed result.</summary>
public sealed class BundleFormatException(string reason) : Exception(reason);

/// <summary>JSON form of the manifest and the object tree.</summary>
public static class BundleJson
{
    private static readonly JsonWriterOptions _writerOptions = new() { Indented = true, SkipValidation = false };

    /// <summary>
    /// The format name and version come from constants, since ReadManifest accepts no other values;
    /// the manifest object supplies just the name and the root path.
    /// </summary>
    public static byte[] WriteManifest(BundleManifest manifest) => Write(w =>
    {
        w.WriteStartObject();
        w.WriteString("format", BundleManifest.Format);
        w.WriteNumber("formatVersion", BundleManifest.FormatVersion);
        w.WriteString("name", manifest.Name);
        w.WriteString("root", manifest.Root);
        w.WriteEndObject();
    });

    public static byte[] WriteTree(BundleNode root) => Write(w => WriteNode(w, root));

    private static byte[] Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        // The writer is disposed before the newline is added, because disposal flushes its
        // buffered JSON into the stream. Added earlier, the newline would land ahead of the text.
        using (var writer = new Utf8JsonWriter(stream, _writerOptions))
            body(writer);
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    /// <summary>
    /// Writes a node and, by recursion, its subtree, parents before children. The members are
    /// written even when they hold defaults, though the reader would also accept a node without
    /// active, rect, components or children.
    /// </summary>
    private static void WriteNode(Utf8JsonWriter w, BundleNode node)
    {
        w.WriteStartObject();
        w.WriteNumber("id", node.Id);
        w.WriteString("name", node.Name);
        w.WriteBoolean("active", node.Active);
        w.WritePropertyName("rect");
        WriteRect(w, node.Rect);
        w.WriteStartArray("components");
        foreach (var component in node.Components)
        {
            w.WriteStartObject();
            w.WriteString("type", component.Type);
            // Fields are written as siblings of "type", so a component's Fields must not hold a
            // key of that name: the object would then have two, which Parse refuses.
            foreach (var (key, value) in component.Fields)
            {
                w.WritePropertyName(key);
                // A JSON null inside a JsonObject is held as a C# null, so there is no node to
                // call WriteTo on.
                if (value is null) w.WriteNullValue();
                else value.WriteTo(w);
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        // A child lies two JSON levels below its parent, one for this array and one for its
        // object. A node at tree level k has its rect arrays at depth 2k + 1, so under the
        // reader's default depth of 64 a chain can be 31 nodes long (depth 63); a 32nd would need
        // 65.
        w.WriteStartArray("children");
        foreach (var child in node.Children)
            WriteNode(w, child);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteRect(Utf8JsonWriter w, BundleRect r)
    {
        // Names and lengths must match what ReadRect asks for: pos, scale and rot take three
        // numbers, the others two, and a different length is refused on reading.
        w.WriteStartObject();
        WriteVector(w, "anchorMin", r.AnchorMin.X, r.AnchorMin.Y);
        WriteVector(w, "anchorMax", r.AnchorMax.X, r.AnchorMax.Y);
        WriteVector(w, "pivot", r.Pivot.X, r.Pivot.Y);
        WriteVector(w, "pos", r.Pos.X, r.Pos.Y, r.Pos.Z);
        WriteVector(w, "size", r.Size.X, r.Size.Y);
        WriteVector(w, "scale", r.Scale.X, r.Scale.Y, r.Scale.Z);
        WriteVector(w, "rot", r.Rot.X, r.Rot.Y, r.Rot.Z);
        w.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values)
        {
            // JSON has no form for NaN or infinity; checking here puts the name of the offending
            // vector into the message.
            if (!float.IsFinite(v)) throw new ArgumentException($"{name} holds a value that is not finite");
            w.WriteNumberValue(v);
        }
        w.WriteEndArray();
    }

    // ---- reading ----

    /// <summary>
    /// Parses one JSON entry of a bundle. A first pass over the tokens refuses an entry that nests
    /// too deep, holds too many tokens or a number that is not finite, before any document is built;
    /// the document then refuses a member given twice in one object.
    /// </summary>
    public static JsonDocument Parse(byte[] utf8, string entry, int maxDepth, int maxTokens = int.MaxValue)
    {
        // The reader checks the encoding of a text only when the text is taken out of it.
        if (!System.Text.Unicode.Utf8.IsValid(utf8)) throw new BundleFormatException($"{entry} is not valid UTF-8");
        try
        {
            // A BundleFormatException from the scan is not a JsonException, so it passes the
            // catches below unchanged, while syntax and depth errors of the token reader are
            // translated by them.
            Scan(utf8, entry, maxDepth, maxTokens);
            // The document reads straight from this array instead of a copy, so the bytes must not
            // change while it is in use.
            return JsonDocument.Parse(utf8, new JsonDocumentOptions
            {
                MaxDepth = maxDepth, CommentHandling = JsonCommentHandling.Disallow, AllowDuplicateProperties = false,
            });
        }
        catch (JsonException e) when (e.Message.Contains("depth", StringComparison.OrdinalIgnoreCase))
        {
            // The first two catches pick their case by a word in the library's message. Should the
            // wording differ, the last catch still turns the error into a BundleFormatException,
            // with a more general text; it has no filter and so must stay last.
            throw new BundleFormatException($"{entry} nests deeper than {maxDepth} levels");
        }
        catch (JsonException e) when (e.Message.Contains("duplicate", StringComparison.OrdinalIgnoreCase))
        {
            throw new BundleFormatException($"{entry} gives a member twice in one object: {e.Message}");
        }
        catch (JsonException e)
        {
            throw new BundleFormatException($"{entry} is not valid JSON: {e.Message}");
        }
    }

    /// <summary>
    /// Walks the tokens without building anything, so its memory use does not grow with their
    /// number. Braces, brackets, member names and values count as one token each: {"a":[1,2]} makes
    /// 7. Exactly maxTokens tokens still pass.
    /// </summary>
    private static void Scan(byte[] utf8, string entry, int maxDepth, int maxTokens)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = maxDepth, CommentHandling = JsonCommentHandling.Disallow });
        var tokens = 0;
        while (reader.Read())
        {
            if (++tokens > maxTokens) throw new BundleFormatException($"{entry} holds more than {maxTokens} JSON tokens");
            // A number such as 1e999 is valid JSON but parses to infinity, hence the second test.
            // The message quotes at most 40 bytes of the number, which are ASCII, so the cut
            // splits no character.
            if (reader.TokenType == JsonTokenType.Number && (!reader.TryGetDouble(out var d) || !double.IsFinite(d)))
                throw new BundleFormatException($"{entry} holds a number that is not finite: {System.Text.Encoding.UTF8.GetString(reader.ValueSpan[..Math.Min(40, reader.ValueSpan.Length)])}");
        }
    }

    /// <summary>
    /// Checks format and version before the other members, so a foreign file is refused for what it
    /// is. Null limits mean the defaults.
    /// </summary>
    public static BundleManifest ReadManifest(JsonElement e, BundleLimits? limits = null)
    {
        var maxName = (limits ?? BundleLimits.Default).MaxNameLength;
        if (e.ValueKind != JsonValueKind.Object) throw new BundleFormatException("bundle.json is not an object");
        if (GetString(e, "format", "bundle.json") != BundleManifest.Format)
            throw new BundleFormatException($"bundle.json: format is not \"{BundleManifest.Format}\"");
        // The kind is tested first because TryGetInt32 throws on an element that is not a number.
        // The version must match exactly; neither older nor newer ones are accepted.
        if (!e.TryGetProperty("formatVersion", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out var v) || v != BundleManifest.FormatVersion)
            throw new BundleFormatException($"bundle.json: formatVersion is not {BundleManifest.FormatVersion}");
        var name = GetString(e, "name", "bundle.json");
        if (name.Length == 0) throw new BundleFormatException("bundle.json: name is empty");
        if (name.Length > maxName) throw new BundleFormatException($"bundle.json: name is longer than {maxName} characters");
        // Root must be given: the record's default root does not stand in for a missing member
        // here. Whether the path is well formed and exists is left to BundleReader.
        return new BundleManifest(name, GetString(e, "root", "bundle.json"));
    }

    public static BundleNode ReadTree(JsonElement e, BundleLimits limits)
    {
        var state = new TreeState(limits);
        // The parent id -1 makes messages call this node "root".
        return ReadNode(e, state, new Place(-1, 0));
    }

    /// <summary>
    /// Shared by the calls of one tree walk. Seen serves two rules at once: it finds repeated ids,
    /// and its size is the number of nodes read so far.
    /// </summary>
    private sealed class TreeState(BundleLimits limits)
    {
        public readonly BundleLimits Limits = limits;
        public readonly HashSet<int> Seen = new();
    }

    /// <summary>Where a node stands, for messages; its text is made only when one is thrown.</summary>
    private readonly record struct Place(int ParentId, int Index)
    {
        public override string ToString() => ParentId < 0 ? "root" : $"child {Index} of node {ParentId}";
    }

    /// <summary>A read node, for messages; the text is made only when one is thrown.</summary>
    private readonly record struct Here(int Id, string Name)
    {
        public override string ToString() => $"node {Id} \"{Shorten(Name)}\"";
    }

    /// <summary>
    /// Reads a node and its subtree. Id and name are required, the rest falls back to BundleNode's
    /// defaults. The recursion goes no deeper than the nesting Parse allowed.
    /// </summary>
    private static BundleNode ReadNode(JsonElement e, TreeState state, Place place)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new BundleFormatException($"node at {place} is not an object");
        if (!e.TryGetProperty("id", out var idElement) || idElement.ValueKind != JsonValueKind.Number || !idElement.TryGetInt32(out var id))
            throw new BundleFormatException($"node at {place} has no integer id");
        // Add returns false for an id met anywhere earlier in the tree. Since the id is added
        // first, the count includes this node: with a cap of 3, the fourth node throws before its
        // name or children are read.
        if (!state.Seen.Add(id)) throw new BundleFormatException($"node id {id} is used twice");
        if (state.Seen.Count > state.Limits.MaxNodes)
            throw new BundleFormatException($"the tree holds more than {state.Limits.MaxNodes} nodes");
        if (!e.TryGetProperty("name", out var nameElement) || nameElement.ValueKind != JsonValueKind.String)
            throw new BundleFormatException($"node {id}: name is missing or not a string");
        // The length is checked on the raw bytes, before a long name becomes a string.
        if (JsonMarshal.GetRawUtf8Value(nameElement).Length > state.Limits.MaxNameLength * 6 + 2
            || nameElement.GetString()!.Length > state.Limits.MaxNameLength)
            throw new BundleFormatException($"node {id}: name is longer than {state.Limits.MaxNameLength} characters");
        var node = new BundleNode(id, nameElement.GetString()!);
        var here = new Here(id, node.Name);
        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new BundleFormatException($"{here}: active is not a boolean");
            node.Active = active.GetBoolean();
        }
        if (e.TryGetProperty("rect", out var rect)) node.Rect = ReadRect(rect, here);
        if (e.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw new BundleFormatException($"{here}: components is not an array");
            // Components keep their order, and several of one type are allowed; GetComponent then
            // finds the first.
            foreach (var c in components.EnumerateArray())
                node.Components.Add(ReadComponent(c, here));
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new BundleFormatException($"{here}: children is not an array");
            // The index serves messages alone; the shared state goes down with each child, so
            // limits apply to the whole tree.
            var i = 0;
            foreach (var c in children.EnumerateArray())
                node.Children.Add(ReadNode(c, state, new Place(id, i++)));
        }
        return node;
    }

    private static BundleComponent ReadComponent(JsonElement e, Here here)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new BundleFormatException($"{here}: a component is not an object");
        if (!e.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            throw new BundleFormatException($"{here}: a component's type is missing or not a string");
        var type = typeElement.GetString()!;
        // Refusing unknown types here lets BundleReader look up a component's schema later without
        // handling a missing one.
        if (!ComponentTypes.IsKnown(type)) throw new BundleFormatException($"{here}: unknown component type \"{Shorten(type)}\"");
        var fields = new JsonObject();
        foreach (var p in e.EnumerateObject())
        {
            // The type goes into the component's Type and stays out of Fields, so WriteNode does
            // not write it twice.
            if (p.Name == "type") continue;
            // Parse already refuses repeated members, but the element may come from a document
            // built with other options, and the assignment below would then silently overwrite the
            // first value.
            if (fields.ContainsKey(p.Name)) throw new BundleFormatException($"{here}: {type}.{Shorten(p.Name)} is given twice");
            // The value is parsed again from its text into nodes of its own, so the component
            // outlives the JsonDocument. Its depth is already bounded by the document it came
            // from.
            fields[p.Name] = JsonNode.Parse(p.Value.GetRawText(), documentOptions: new JsonDocumentOptions { MaxDepth = 256 });
        }
        return new BundleComponent(type, fields);
    }

    private static BundleRect ReadRect(JsonElement e, Here here)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new BundleFormatException($"{here}: rect is not an object");
        // A fresh rect supplies the fallbacks: a rect that gives just "pos" keeps centred anchors
        // and pivot, size 100 x 100, scale one and no rotation.
        var r = new BundleRect();
        return r with
        {
            AnchorMin = Vec2(e, "anchorMin", r.AnchorMin, here),
            AnchorMax = Vec2(e, "anchorMax", r.AnchorMax, here),
            Pivot = Vec2(e, "pivot", r.Pivot, here),
            Pos = Vec3(e, "pos", r.Pos, here),
            Size = Vec2(e, "size", r.Size, here),
            Scale = Vec3(e, "scale", r.Scale, here),
            Rot = Vec3(e, "rot", r.Rot, here),
        };
    }

    private static Vector2 Vec2(JsonElement e, string name, Vector2 fallback, Here here)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        var f = Floats(v, 2, name, here);
        return new Vector2(f[0], f[1]);
    }

    private static Vector3 Vec3(JsonElement e, string name, Vector3 fallback, Here here)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        var f = Floats(v, 3, name, here);
        return new Vector3(f[0], f[1], f[2]);
    }

    private static float[] Floats(JsonElement v, int count, string name, Here here)
    {
        // The kind comes first because GetArrayLength throws on anything but an array. Too many
        // numbers are refused just like too few.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            throw new BundleFormatException($"{here}: rect.{name} is not an array of {count} numbers");
        var result = new float[count];
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // Scan checks numbers as doubles, while these become floats: 1e39 is finite as a
            // double but beyond the float range, so it is stopped here.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out var f) || !float.IsFinite(f))
                throw new BundleFormatException($"{here}: rect.{name} holds a value that is not a finite number");
            result[i++] = f;
        }
        return result;
    }

    /// <summary>
    /// An explicit null counts as missing, since its kind is not String. An empty string is
    /// returned as it is, for the caller to judge.
    /// </summary>
    private static string GetString(JsonElement e, string name, string where) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw new BundleFormatException($"{where}: {name} is missing or not a string");

    /// <summary>Text from a bundle, cut short for a message.</summary>
    internal static string Shorten(string text) => text.Length > 60 ? text[..60] + "..." : text;
}
