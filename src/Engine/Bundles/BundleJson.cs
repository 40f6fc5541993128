using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PicturePuzzle.Engine.Bundles;

/// <summary>A bundle broke a rule; the reader turns it into a failed result.</summary>
public sealed class BundleFormatException(string reason) : Exception(reason);

/// <summary>JSON form of the manifest and the object tree.</summary>
public static class BundleJson
{
    private static readonly JsonWriterOptions _writerOptions = new() { Indented = true, SkipValidation = false };

    public static byte[] WriteManifest(BundleManifest manifest) => Write(w =>
    {
        w.WriteStartObject();
        w.WriteString("format", BundleManifest.Format);
        w.WriteNumber("formatVersion", BundleManifest.FormatVersion);
        w.WriteString("name", manifest.name);
        w.WriteString("root", manifest.root);
        w.WriteEndObject();
    });

    public static byte[] WriteTree(BundleNode root) => Write(w => WriteNode(w, root));

    private static byte[] Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, _writerOptions))
            body(writer);
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    private static void WriteNode(Utf8JsonWriter w, BundleNode node)
    {
        w.WriteStartObject();
        w.WriteNumber("id", node.id);
        w.WriteString("name", node.name);
        w.WriteBoolean("active", node.active);
        w.WritePropertyName("rect");
        WriteRect(w, node.rect);
        w.WriteStartArray("components");
        foreach (var component in node.components)
        {
            w.WriteStartObject();
            w.WriteString("type", component.type);
            foreach (var (key, value) in component.fields)
            {
                w.WritePropertyName(key);
                if (value is null) w.WriteNullValue();
                else value.WriteTo(w);
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("children");
        foreach (var child in node.children)
            WriteNode(w, child);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteRect(Utf8JsonWriter w, BundleRect r)
    {
        w.WriteStartObject();
        WriteVector(w, "anchorMin", r.anchorMin.X, r.anchorMin.Y);
        WriteVector(w, "anchorMax", r.anchorMax.X, r.anchorMax.Y);
        WriteVector(w, "pivot", r.pivot.X, r.pivot.Y);
        WriteVector(w, "pos", r.pos.X, r.pos.Y, r.pos.Z);
        WriteVector(w, "size", r.size.X, r.size.Y);
        WriteVector(w, "scale", r.scale.X, r.scale.Y, r.scale.Z);
        WriteVector(w, "rot", r.rot.X, r.rot.Y, r.rot.Z);
        w.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values)
        {
            if (!float.IsFinite(v)) throw new ArgumentException($"{name} holds a value that is not finite");
            w.WriteNumberValue(v);
        }
        w.WriteEndArray();
    }

    // ---- reading ----

    public static JsonDocument Parse(byte[] utf8, string entry, int maxDepth)
    {
        try
        {
            var doc = JsonDocument.Parse(utf8, new JsonDocumentOptions { MaxDepth = maxDepth, CommentHandling = JsonCommentHandling.Disallow });
            RequireFinite(doc.RootElement, entry);
            return doc;
        }
        catch (JsonException e) when (e.Message.Contains("depth", StringComparison.OrdinalIgnoreCase))
        {
            throw new BundleFormatException($"{entry} nests deeper than {maxDepth} levels");
        }
        catch (JsonException e)
        {
            throw new BundleFormatException($"{entry} is not valid JSON: {e.Message}");
        }
    }

    private static void RequireFinite(JsonElement element, string entry)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Number:
                if (!element.TryGetDouble(out var d) || !double.IsFinite(d))
                    throw new BundleFormatException($"{entry} holds a number that is not finite: {element.GetRawText()}");
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) RequireFinite(item, entry);
                break;
            case JsonValueKind.Object:
                foreach (var p in element.EnumerateObject()) RequireFinite(p.Value, entry);
                break;
        }
    }

    public static BundleManifest ReadManifest(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new BundleFormatException("bundle.json is not an object");
        if (GetString(e, "format", "bundle.json") != BundleManifest.Format)
            throw new BundleFormatException($"bundle.json: format is not \"{BundleManifest.Format}\"");
        if (!e.TryGetProperty("formatVersion", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out var v) || v != BundleManifest.FormatVersion)
            throw new BundleFormatException($"bundle.json: formatVersion is not {BundleManifest.FormatVersion}");
        var name = GetString(e, "name", "bundle.json");
        if (name.Length == 0) throw new BundleFormatException("bundle.json: name is empty");
        return new BundleManifest(name, GetString(e, "root", "bundle.json"));
    }

    public static BundleNode ReadTree(JsonElement e)
    {
        var seen = new HashSet<int>();
        return ReadNode(e, seen, "root");
    }

    private static BundleNode ReadNode(JsonElement e, HashSet<int> seen, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new BundleFormatException($"node at {where} is not an object");
        if (!e.TryGetProperty("id", out var idElement) || !idElement.TryGetInt32(out var id))
            throw new BundleFormatException($"node at {where} has no integer id");
        if (!seen.Add(id)) throw new BundleFormatException($"node id {id} is used twice");
        var node = new BundleNode(id, GetString(e, "name", $"node {id}"));
        var here = $"node {id} \"{node.name}\"";
        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new BundleFormatException($"{here}: active is not a boolean");
            node.active = active.GetBoolean();
        }
        if (e.TryGetProperty("rect", out var rect)) node.rect = ReadRect(rect, here);
        if (e.TryGetProperty("components", out var components))
        {
            foreach (var c in Array(components, here + " components"))
                node.components.Add(ReadComponent(c, here));
        }
        if (e.TryGetProperty("children", out var children))
        {
            var i = 0;
            foreach (var c in Array(children, here + " children"))
                node.children.Add(ReadNode(c, seen, $"{here} child {i++}"));
        }
        return node;
    }

    private static BundleComponent ReadComponent(JsonElement e, string here)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new BundleFormatException($"{here}: a component is not an object");
        var type = GetString(e, "type", here + " component");
        if (!ComponentTypes.IsKnown(type)) throw new BundleFormatException($"{here}: unknown component type \"{type}\"");
        var fields = new JsonObject();
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "type") continue;
            if (fields.ContainsKey(p.Name)) throw new BundleFormatException($"{here}: {type}.{p.Name} is given twice");
            fields[p.Name] = JsonNode.Parse(p.Value.GetRawText(), documentOptions: new JsonDocumentOptions { MaxDepth = 256 });
        }
        return new BundleComponent(type, fields);
    }

    private static BundleRect ReadRect(JsonElement e, string here)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new BundleFormatException($"{here}: rect is not an object");
        var r = new BundleRect();
        return r with
        {
            anchorMin = Vec2(e, "anchorMin", r.anchorMin, here),
            anchorMax = Vec2(e, "anchorMax", r.anchorMax, here),
            pivot = Vec2(e, "pivot", r.pivot, here),
            pos = Vec3(e, "pos", r.pos, here),
            size = Vec2(e, "size", r.size, here),
            scale = Vec3(e, "scale", r.scale, here),
            rot = Vec3(e, "rot", r.rot, here),
        };
    }

    private static Vector2 Vec2(JsonElement e, string name, Vector2 fallback, string here)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        var f = Floats(v, 2, name, here);
        return new Vector2(f[0], f[1]);
    }

    private static Vector3 Vec3(JsonElement e, string name, Vector3 fallback, string here)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        var f = Floats(v, 3, name, here);
        return new Vector3(f[0], f[1], f[2]);
    }

    private static float[] Floats(JsonElement v, int count, string name, string here)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            throw new BundleFormatException($"{here}: rect.{name} is not an array of {count} numbers");
        var result = new float[count];
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !float.IsFinite(item.GetSingle()))
                throw new BundleFormatException($"{here}: rect.{name} holds a value that is not a finite number");
            result[i++] = item.GetSingle();
        }
        return result;
    }

    private static JsonElement.ArrayEnumerator Array(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new BundleFormatException($"{where} is not an array");

    private static string GetString(JsonElement e, string name, string where) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw new BundleFormatException($"{where}: {name} is missing or not a string");
}
