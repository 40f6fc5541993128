using System.Numerics;
using System.Text.Json.Nodes;

namespace PicturePuzzle.Engine.Bundles;

/// <summary>Rect transform of a node in bundle form. Y grows upwards, as on the canvas.</summary>
public sealed record BundleRect
{
    public Vector2 AnchorMin { get; init; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; init; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
    public Vector3 Pos { get; init; }
    public Vector2 Size { get; init; } = new(100, 100);
    public Vector3 Scale { get; init; } = Vector3.One;
    public Vector3 Rot { get; init; }

    public static BundleRect Centered(Vector2 position, Vector2 size) => new() { Pos = new Vector3(position, 0), Size = size };
}

/// <summary>One component of a node: its registered type name and its fields as JSON.</summary>
public sealed class BundleComponent
{
    public BundleComponent(string type, JsonObject? fields = null)
    {
        this.Type = type;
        this.Fields = fields ?? new JsonObject();
    }

    public string Type { get; }
    public JsonObject Fields { get; }
}

/// <summary>One object of a bundle's tree. Ids are unique in the bundle; references between nodes name them.</summary>
public sealed class BundleNode
{
    public BundleNode(int id, string name)
    {
        this.Id = id;
        this.Name = name;
    }

    public int Id { get; }
    public string Name { get; set; }
    public bool Active { get; set; } = true;
    public BundleRect Rect { get; set; } = new();
    public List<BundleComponent> Components { get; } = new();
    public List<BundleNode> Children { get; } = new();

    public BundleComponent? GetComponent(string type) => Components.FirstOrDefault(c => c.Type == type);

    public bool HasComponent(string type) => GetComponent(type) != null;

    public BundleNode With(BundleComponent component)
    {
        Components.Add(component);
        return this;
    }

    public BundleNode Child(BundleNode child)
    {
        Children.Add(child);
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
            for (var i = node.Children.Count - 1; i >= 0; i--)
                stack.Push(node.Children[i]);
        }
    }
}
