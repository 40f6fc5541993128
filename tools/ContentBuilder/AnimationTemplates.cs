using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace PicturePuzzle.ContentBuilder;

/// <summary>A named set of transform tracks.</summary>
public sealed class TransformTemplate
{
    public string name { get; set; } = "";
    public List<List<StepSpec>> tracks { get; set; } = new();
    public override string ToString() => name;
}

/// <summary>One stored point of a curve: its handle style, its position and both handles, in the layer's space (y up).</summary>
public sealed class CurvePointDesc
{
    public string handleStyle { get; set; } = "Connected";
    public float x { get; set; }
    public float y { get; set; }
    public float handle1X { get; set; }
    public float handle1Y { get; set; }
    public float handle2X { get; set; }
    public float handle2Y { get; set; }
}

public sealed class CurveDesc
{
    public List<CurvePointDesc> points { get; set; } = new();
    public string color { get; set; } = "#ffffff";
    public int resolution { get; set; } = 30;
    public bool isLoop { get; set; } = true;
    public bool isClosed { get; set; }
}

public sealed class PathTemplate
{
    public string name { get; set; } = "";
    public CurveDesc curve { get; set; } = new();
    public override string ToString() => name;
}

/// <summary>The six wave parameters of the material animation.</summary>
public sealed class MaterialDesc
{
    public float speed { get; set; } = 1;
    public float power { get; set; } = 0.02f;
    public float length { get; set; } = 3;
    public bool vertical { get; set; }
    public float offset { get; set; }
    public bool invert { get; set; }
}

public sealed class MaterialTemplate
{
    public string name { get; set; } = "";
    public MaterialDesc desc { get; set; } = new();
    public override string ToString() => name;
}

/// <summary>The particle effect a layer plays.</summary>
public sealed class ParticleEffectDesc
{
    public string color { get; set; } = "#fff4c2";
    public float rate { get; set; } = 6;
    public float life { get; set; } = 2;
    public float size { get; set; } = 24;
    public float radius { get; set; } = 100;
    public float gravity { get; set; }
    public float speed { get; set; } = 60;
}

public sealed class ParticleTemplate
{
    public string name { get; set; } = "";
    public ParticleEffectDesc effect { get; set; } = new();
    public override string ToString() => name;
}

public sealed class TransformAnimationSettings
{
    public List<TransformTemplate> templates { get; set; } = new();
}

public sealed class PathAnimationSettings
{
    public List<PathTemplate> curves { get; set; } = new();
}

public sealed class MaterialAnimationSettings
{
    public List<MaterialTemplate> templates { get; set; } = new();
}

public sealed class ParticleAnimationSettings
{
    public List<ParticleTemplate> templates { get; set; } = new();
}

/// <summary>
/// The four animation settings assets, one JSON file each under content/animations, named as the
/// resources are. Each is read on first use and kept; saving writes it back.
/// </summary>
public sealed class AnimationSettingsAssets
{
    public const string Folder = "animations";
    public const string TransformResource = "TransformAnimationSettings", PathResource = "PathAnimationSettings",
        MaterialResource = "MaterialAnimationSettings", ParticleResource = "ParticleAnimationSettings";

    public static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    private readonly string? _folder;
    private TransformAnimationSettings? _transform;
    private PathAnimationSettings? _path;
    private MaterialAnimationSettings? _material;
    private ParticleAnimationSettings? _particle;

    /// <summary>Assets over a folder; none keeps them in memory (tests, a scene without templates).</summary>
    public AnimationSettingsAssets(string? folder = null) => _folder = folder;

    public TransformAnimationSettings Transform => _transform ??= Load<TransformAnimationSettings>(TransformResource);
    public PathAnimationSettings Path => _path ??= Load<PathAnimationSettings>(PathResource);
    public MaterialAnimationSettings Material => _material ??= Load<MaterialAnimationSettings>(MaterialResource);
    public ParticleAnimationSettings Particle => _particle ??= Load<ParticleAnimationSettings>(ParticleResource);

    /// <summary>The template names of a kind, in the asset's order.</summary>
    public IReadOnlyList<string> Names(string kind) => kind switch
    {
        "Transform" => Transform.templates.Select(t => t.name).ToList(),
        "Path" => Path.curves.Select(t => t.name).ToList(),
        "Material" => Material.templates.Select(t => t.name).ToList(),
        "Particles" => Particle.templates.Select(t => t.name).ToList(),
        _ => Array.Empty<string>(),
    };

    public void Save()
    {
        if (_folder == null) return;
        Directory.CreateDirectory(_folder);
        if (_transform != null) Write(TransformResource, _transform);
        if (_path != null) Write(PathResource, _path);
        if (_material != null) Write(MaterialResource, _material);
        if (_particle != null) Write(ParticleResource, _particle);
    }

    private T Load<T>(string resource) where T : new()
    {
        if (_folder == null) return new T();
        var file = System.IO.Path.Combine(_folder, resource + ".json");
        if (!File.Exists(file)) return new T();
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(file), Json) ?? new T();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{resource}.json: {e.Message}", e);
        }
    }

    private void Write<T>(string resource, T asset) =>
        File.WriteAllText(System.IO.Path.Combine(_folder!, resource + ".json"), JsonSerializer.Serialize(asset, Json) + "\n");
}

/// <summary>
/// The authoring operations on one animation of a scene layer: choose its kind, pick a named
/// template (its settings are copied into the animation), save the animation's settings as a new
/// template, and move a path so it starts where its layer stands.
/// </summary>
public sealed class AnimationAuthoring(AnimationSettingsAssets assets)
{
    public const string DefaultTemplateName = "Name";

    public AnimationSettingsAssets Assets { get; } = assets;

    /// <summary>A new kind starts from nothing of the old one: a path's curve, a picked template and the kind's settings go.</summary>
    public void ChangeKind(AnimSpec a, string kind)
    {
        if (a.kind == kind) return;
        var fresh = new AnimSpec { kind = kind, delay = a.delay, loop = a.loop };
        a.kind = kind;
        a.template = null;
        a.curve = null;
        a.tracks = fresh.tracks;
        a.children = fresh.children;
        a.follow = fresh.follow;
        a.colors = fresh.colors;
        a.points = fresh.points;
        a.closed = fresh.closed;
        a.duration = fresh.duration;
        a.look = fresh.look;
        a.side = fresh.side;
        CopyMaterial(new MaterialDesc(), a);
        CopyParticle(new ParticleEffectDesc(), a);
        a.speed = fresh.speed;
    }

    /// <summary>What an inspector shows first: a path or material animation without a template takes the asset's first one.</summary>
    public void InitForEditor(AnimSpec a)
    {
        if (a.template != null || a.kind is not ("Path" or "Material")) return;
        var first = Assets.Names(a.kind).FirstOrDefault();
        if (first != null) PickTemplate(a, first);
    }

    /// <summary>Copies the named template's settings into the animation; an unknown name is an error.</summary>
    public void PickTemplate(AnimSpec a, string name)
    {
        switch (a.kind)
        {
            case "Transform":
                var transform = Assets.Transform.templates.FirstOrDefault(t => t.name == name) ?? throw Unknown(a, name);
                // The same track objects: editing the animation's tracks edits the template's.
                a.tracks = new List<List<StepSpec>>(transform.tracks);
                break;
            case "Path":
                var path = Assets.Path.curves.FirstOrDefault(t => t.name == name) ?? throw Unknown(a, name);
                a.curve = Copy(path.curve);
                a.closed = path.curve.isClosed;
                a.loop = path.curve.isLoop;
                break;
            case "Material":
                var material = Assets.Material.templates.FirstOrDefault(t => t.name == name) ?? throw Unknown(a, name);
                CopyMaterial(material.desc, a);
                break;
            case "Particles":
                var particle = Assets.Particle.templates.FirstOrDefault(t => t.name == name) ?? throw Unknown(a, name);
                CopyParticle(particle.effect, a);
                break;
            default:
                throw new InvalidDataException($"a {a.kind} animation has no templates");
        }
        a.template = name;
    }

    /// <summary>Appends the animation's current settings to its kind's asset under the given name.</summary>
    public void SaveTemplate(AnimSpec a, string newTemplateName = DefaultTemplateName)
    {
        switch (a.kind)
        {
            case "Transform":
                Assets.Transform.templates.Add(new TransformTemplate { name = newTemplateName, tracks = new List<List<StepSpec>>(a.tracks) });
                break;
            case "Path":
                var curve = Copy(CurveOf(a));
                curve.isLoop = a.loop;
                Assets.Path.curves.Add(new PathTemplate { name = newTemplateName, curve = curve });
                break;
            case "Material":
                Assets.Material.templates.Add(new MaterialTemplate
                {
                    name = newTemplateName,
                    desc = new MaterialDesc { speed = a.speed, power = a.power, length = a.length, vertical = a.vertical, offset = a.offset, invert = a.invert },
                });
                break;
            case "Particles":
                Assets.Particle.templates.Add(new ParticleTemplate
                {
                    name = newTemplateName,
                    effect = new ParticleEffectDesc { color = a.color, rate = a.rate, life = a.life, size = a.size, radius = a.radius, gravity = a.gravity, speed = a.speed },
                });
                break;
            default:
                throw new InvalidDataException($"a {a.kind} animation has no templates");
        }
    }

    /// <summary>Shifts every point of the path so it starts at the layer's position (layer space, y up).</summary>
    public static void LinkPathToObject(AnimSpec a, Vector2 layerPosition)
    {
        var curve = a.curve ??= CurveOf(a);
        if (curve.points.Count == 0) return;
        var shift = layerPosition - new Vector2(curve.points[0].x, curve.points[0].y);
        foreach (var p in curve.points)
        {
            p.x += shift.X;
            p.y += shift.Y;
        }
    }

    /// <summary>The curve a path animation draws: its stored one, or one through its points with smooth handles.</summary>
    public static CurveDesc CurveOf(AnimSpec a)
    {
        if (a.curve != null) return a.curve;
        var p = a.points.Select(LevelBuilder.ToRect).ToList();
        var curve = new CurveDesc { isClosed = a.closed, isLoop = a.loop };
        for (var i = 0; i < p.Count; i++)
        {
            // Catmull-Rom handles keep the curve smooth through every point
            var prev = p[a.closed ? (i - 1 + p.Count) % p.Count : Math.Max(0, i - 1)];
            var next = p[a.closed ? (i + 1) % p.Count : Math.Min(p.Count - 1, i + 1)];
            var h = (next - prev) / 6f;
            curve.points.Add(new CurvePointDesc { x = p[i].X, y = p[i].Y, handle1X = -h.X, handle1Y = -h.Y, handle2X = h.X, handle2Y = h.Y });
        }
        return curve;
    }

    private static void CopyMaterial(MaterialDesc d, AnimSpec a)
    {
        a.speed = d.speed;
        a.power = d.power;
        a.length = d.length;
        a.vertical = d.vertical;
        a.offset = d.offset;
        a.invert = d.invert;
    }

    private static void CopyParticle(ParticleEffectDesc d, AnimSpec a)
    {
        a.color = d.color;
        a.rate = d.rate;
        a.life = d.life;
        a.size = d.size;
        a.radius = d.radius;
        a.gravity = d.gravity;
        a.speed = d.speed;
    }

    private static CurveDesc Copy(CurveDesc c) => new()
    {
        color = c.color,
        resolution = c.resolution,
        isLoop = c.isLoop,
        isClosed = c.isClosed,
        points = c.points.Select(p => new CurvePointDesc
        {
            handleStyle = p.handleStyle, x = p.x, y = p.y, handle1X = p.handle1X, handle1Y = p.handle1Y, handle2X = p.handle2X, handle2Y = p.handle2Y,
        }).ToList(),
    };

    private static InvalidDataException Unknown(AnimSpec a, string name) => new($"no {a.kind} template named \"{name}\"");
}
