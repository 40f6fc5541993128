using System.Numerics;
using System.Text.Json.Nodes;

namespace PicturePuzzle.Engine.Bundles;

/// <summary>Rect transform of a node in bundle form. Y grows upwards, as on the canvas.</summary>
public sealed record BundleRect
{
    public Vector2 anchorMin { get; init; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; init; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; init; } = new(0.5f, 0.5f);
    public Vector3 pos { get; init; }
    public Vector2 size { get; init; } = new(100, 100);
    public Vector3 scale { get; init; } = Vector3.One;
    public Vector3 rot { get; init; }

    public static BundleRect Centered(Vector2 position, Vector2 size) => new() { pos = new Vector3(position, 0), size = size };
}

/// <summary>One component of a node: its registered type name and its fields as JSON.</summary>
public sealed class BundleComponent
{
    public BundleComponent(string type, JsonObject? fields = null)
    {
        this.type = type;
        this.fields = fields ?? new JsonObject();
    }

    public string type { get; }
    public JsonObject fields { get; }
}

/// <summary>One object of a bundle's tree. Ids are unique in the bundle; references between nodes name them.</summary>
public sealed class BundleNode
{
    public BundleNode(int id, string name)
    {
        this.id = id;
        this.name = name;
    }

    public int id { get; }
    public string name { get; set; }
    public bool active { get; set; } = true;
    public BundleRect rect { get; set; } = new();
    public List<BundleComponent> components { get; } = new();
    public List<BundleNode> children { get; } = new();

    public BundleComponent? GetComponent(string type) => components.FirstOrDefault(c => c.type == type);

    public bool HasComponent(string type) => GetComponent(type) != null;

    public BundleNode With(BundleComponent component)
    {
        components.Add(component);
        return this;
    }

    public BundleNode Child(BundleNode child)
    {
        children.Add(child);
        return this;
    }

    /// <summary>This node and every descendant, depth first, parents before children.</summary>
    public IEnumerable<BundleNode> SelfAndDescendants()
    {
        var stack = new Stack<BundleNode>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            yield return node;
            for (var i = node.children.Count - 1; i >= 0; i--)
                stack.Push(node.children[i]);
        }
    }
}
