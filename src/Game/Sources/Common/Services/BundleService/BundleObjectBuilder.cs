using System.Text.Json.Nodes;
using PicturePuzzle.Engine.Bundles;

/// <summary>What a loaded bundle holds, in the bundle's order: its object tree first, then its sprites by entry name.</summary>
public sealed class LoadedBundle
{
    // Weak, so a bundle nobody holds goes as it did; the list only lets them all be unloaded at once.
    private static readonly List<WeakReference<LoadedBundle>> _loaded = new();

    internal LoadedBundle(string name, IReadOnlyList<object> assets)
    {
        Name = name;
        Assets = assets;
        lock (_loaded)
        {
            _loaded.RemoveAll(static w => !w.TryGetTarget(out _));
            _loaded.Add(new WeakReference<LoadedBundle>(this));
        }
    }

    public string Name { get; }
    public IReadOnlyList<object> Assets { get; private set; }
    public bool IsUnloaded { get; private set; }

    /// <summary>Drops the bundle's own hold on its assets; objects already taken from it stay as they are.</summary>
    public void Unload()
    {
        IsUnloaded = true;
        Assets = Array.Empty<object>();
    }

    /// <summary>Unloads every bundle still loaded; answers how many there were.</summary>
    public static int UnloadAll()
    {
        var count = 0;
        lock (_loaded)
        {
            foreach (var weak in _loaded)
                if (weak.TryGetTarget(out var bundle) && !bundle.IsUnloaded)
                {
                    bundle.Unload();
                    count++;
                }
            _loaded.Clear();
        }
        return count;
    }

    public T? FirstAsset<T>() where T : class
    {
        foreach (var asset in Assets)
            if (asset is T found) return found;
        return null;
    }
}

/// <summary>
/// Turns a checked bundle into a detached engine object tree (a template to instantiate). Image
/// and CanvasGroup become engine components; every other component type stays as data
/// (<see cref="BundleData"/>) with its node-id references resolved to the built objects.
/// </summary>
public static class BundleObjectBuilder
{
    public static LoadedBundle Build(PictureBundle bundle, IRenderer renderer)
    {
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var (entry, image) in bundle.Sprites)
        {
            var texture = renderer.CreateTexture(image.Width, image.Height, image.Rgba);
            sprites.Add(entry, new Sprite(texture, name: System.IO.Path.GetFileNameWithoutExtension(entry)));
        }

        var objects = new Dictionary<int, GameObject>();
        var pending = new List<(BundleData data, ComponentSchema schema)>();
        var root = BuildNode(bundle.Root, sprites, objects, pending);
        foreach (var (data, schema) in pending)
            data.Resolve(schema, objects);

        var assets = new List<object>(sprites.Count + 1) { root };
        assets.AddRange(sprites.Values);
        return new LoadedBundle(bundle.Manifest.Name, assets);
    }

    private static GameObject BuildNode(BundleNode node, Dictionary<string, Sprite> sprites, Dictionary<int, GameObject> objects,
        List<(BundleData, ComponentSchema)> pending)
    {
        var obj = new GameObject(node.Name);
        objects.Add(node.Id, obj);
        var t = obj.Transform;
        var r = node.Rect;
        t.AnchorMin = r.AnchorMin;
        t.AnchorMax = r.AnchorMax;
        t.Pivot = r.Pivot;
        t.AnchoredPosition3D = r.Pos;
        t.SizeDelta = r.Size;
        t.LocalScale = r.Scale;
        t.LocalEulerAngles = r.Rot;

        foreach (var component in node.Components)
        {
            switch (component.Type)
            {
                case ComponentTypes.Image:
                    obj.AddComponent(new Image
                    {
                        Sprite = component.Fields["sprite"] is JsonValue s && s.TryGetValue<string>(out var path) ? sprites.GetValueOrDefault(path) : null,
                        Color = ReadColor(component.Fields, "color") ?? Color.White,
                        RaycastTarget = ReadBool(component.Fields, "raycastTarget") ?? true,
                        PreserveAspect = ReadBool(component.Fields, "preserveAspect") ?? false,
                    });
                    break;
                case ComponentTypes.CanvasGroup:
                    obj.AddComponent(new CanvasGroup
                    {
                        Alpha = ReadFloat(component.Fields, "alpha") ?? 1,
                        BlocksRaycasts = ReadBool(component.Fields, "blocksRaycasts") ?? true,
                        Interactable = ReadBool(component.Fields, "interactable") ?? true,
                    });
                    break;
                default:
                    var data = new BundleData(component.Type, component.Fields, node.Id, sprites);
                    obj.AddComponent(data);
                    pending.Add((data, ComponentTypes.Find(component.Type)!));
                    break;
            }
        }

        foreach (var child in node.Children)
            obj.Child(BuildNode(child, sprites, objects, pending));
        obj.SetActive(node.Active);
        return obj;
    }

    internal static Color? ReadColor(JsonObject fields, string name)
    {
        if (fields[name] is not JsonArray { Count: 3 or 4 } a) return null;
        float At(int i) => a[i] is JsonValue v && v.TryGetValue<float>(out var f) ? f : 1;
        return new Color(At(0), At(1), At(2), a.Count == 4 ? At(3) : 1);
    }

    internal static bool? ReadBool(JsonObject fields, string name) =>
        fields[name] is JsonValue v && v.TryGetValue<bool>(out var b) ? b : null;

    internal static float? ReadFloat(JsonObject fields, string name) =>
        fields[name] is JsonValue v && v.TryGetValue<float>(out var f) ? f : null;
}

/// <summary>
/// A bundle component the engine has no class for (LevelSettingsView, LayeredImageLayer, LayerFX,
/// ParticleSystem...): its type, its JSON fields and the objects its node-id fields name. Level play
/// reads it from the object: <c>obj.GetBundleData("LevelSettingsView")?.Objects("orderList[]")</c>.
/// Copies of the tree point their references at the copied objects.
/// </summary>
public sealed class BundleData : Component
{
    private Dictionary<int, GameObject> _objects = new();
    private readonly IReadOnlyDictionary<string, Sprite> _sprites;

    internal BundleData(string type, JsonObject fields, int nodeId, IReadOnlyDictionary<string, Sprite> sprites)
    {
        Type = type;
        Fields = fields;
        NodeId = nodeId;
        _sprites = sprites;
    }

    public string Type { get; }
    /// <summary>The component's fields as they stand in the bundle; shared by every copy, so read only.</summary>
    public JsonObject Fields { get; }
    /// <summary>Id of the node the component sat on in the bundle.</summary>
    public int NodeId { get; }

    /// <summary>Every sprite of the bundle this node came from.</summary>
    internal IEnumerable<Sprite> BundleSprites => _sprites.Values;

    public string? GetString(string name) => Fields[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
    public float? GetFloat(string name) => BundleObjectBuilder.ReadFloat(Fields, name);
    public bool? GetBool(string name) => BundleObjectBuilder.ReadBool(Fields, name);
    public Color? GetColor(string name) => BundleObjectBuilder.ReadColor(Fields, name);

    /// <summary>The object of a node id this component refers to (in this copy of the tree), or null.</summary>
    public GameObject? Object(int nodeId) => _objects.GetValueOrDefault(nodeId);

    /// <summary>The objects named by the node ids under a field path ("orderList[]", "_animations[]._frameView._frames[]"), in order.</summary>
    public List<GameObject> Objects(string path)
    {
        var result = new List<GameObject>();
        foreach (var value in BundleReader.Select(Fields, path))
        {
            if (value is JsonValue v && v.TryGetValue<int>(out var id) && _objects.TryGetValue(id, out var obj)) result.Add(obj);
        }
        return result;
    }

    /// <summary>A sprite of the bundle by entry path ("img/spark.png").</summary>
    public Sprite? GetSprite(string entry) => _sprites.GetValueOrDefault(entry);

    internal void Resolve(ComponentSchema schema, Dictionary<int, GameObject> objects)
    {
        foreach (var reference in schema.References)
        {
            foreach (var value in BundleReader.Select(Fields, reference.Path))
            {
                if (value is JsonValue v && v.TryGetValue<int>(out var id) && objects.TryGetValue(id, out var obj))
                    _objects[id] = obj;
            }
        }
    }

}

public static class BundleDataExt
{
    /// <summary>The object's bundle component of that type, or null.</summary>
    public static BundleData? GetBundleData(this GameObject obj, string type)
    {
        for (var i = 0; i < obj.ComponentCount; i++)
            if (obj.GetComponentAt(i) is BundleData { IsDestroyed: false } data && data.Type == type) return data;
        return null;
    }
}
