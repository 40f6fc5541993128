using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace PicturePuzzle.ContentBuilder;

/// <summary>One step of a transform track: what it changes, by how much from the layer's start value, and when.</summary>
public sealed class TransformDesc
{
    public string type { get; set; } = "Position";
    public float[] addValue { get; set; } = [0, 0, 0];
    public float delay { get; set; }
    public float duration { get; set; } = 1;
    public string ease { get; set; } = "Linear";
}

/// <summary>One track of a transform animation: its steps in order.</summary>
public sealed class TransformSequence
{
    public List<TransformDesc> descs { get; set; } = new();
}

/// <summary>A named set of transform tracks.</summary>
public sealed class TransformTemplate
{
    public string name { get; set; } = "";
    public List<TransformSequence> sequences { get; set; } = new();
    public override string ToString() => name;
}

/// <summary>One stored point of a curve: its handle style, its position and both handles, in the layer's space (y up).</summary>
public sealed class CurvePointDesc
{
    public string handleStyle { get; set; } = "Connected";
    public float[] position { get; set; } = [0, 0];
    public float[] handle1 { get; set; } = [0, 0];
    public float[] handle2 { get; set; } = [0, 0];
}

public sealed class CurveDesc
{
    public List<CurvePointDesc> points { get; set; } = new();
    public string drawColor { get; set; } = "#ffffff";
    public int resolution { get; set; } = 30;
    public bool isClosedPath { get; set; }
    public bool isLoop { get; set; } = true;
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
    public float waveSpeed { get; set; } = 1;
    public float wavePower { get; set; } = 0.02f;
    public float waveLenght { get; set; } = 3;
    public bool isVertical { get; set; }
    public float sideOffset { get; set; }
    public bool isInvertSide { get; set; }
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
    public ParticleEffectDesc particleObject { get; set; } = new();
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
/// Templates applied to and saved from the animations of a scene: a named template's settings are
/// copied into the animation, and an animation's settings are appended as a new template. The
/// inspector's operations on a layer's animations are in <see cref="Authoring.LayerFX"/>.
/// </summary>
public sealed class AnimationAuthoring(AnimationSettingsAssets assets)
{
    public const string DefaultTemplateName = "Name";

    public AnimationSettingsAssets Assets { get; } = assets;

    /// <summary>Copies the named template's settings into the animation; an unknown name is an error.</summary>
    public void PickTemplate(AnimSpec a, string name)
    {
        switch (a.kind)
        {
            case "Transform":
                var transform = Assets.Transform.templates.FirstOrDefault(t => t.name == name) ?? throw Unknown(a, name);
                // The same track objects: editing the animation's tracks edits the template's.
                a.tracks = new List<TransformSequence>(transform.sequences);
                break;
            case "Path":
                var path = Assets.Path.curves.FirstOrDefault(t => t.name == name) ?? throw Unknown(a, name);
                a.curve = Copy(path.curve);
                a.closed = path.curve.isClosedPath;
                a.loop = path.curve.isLoop;
                break;
            case "Material":
                var material = Assets.Material.templates.FirstOrDefault(t => t.name == name) ?? throw Unknown(a, name);
                CopyMaterial(material.desc, a);
                break;
            case "Particles":
                var particle = Assets.Particle.templates.FirstOrDefault(t => t.name == name) ?? throw Unknown(a, name);
                CopyParticle(particle.particleObject, a);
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
                Assets.Transform.templates.Add(new TransformTemplate { name = newTemplateName, sequences = new List<TransformSequence>(a.tracks) });
                break;
            case "Path":
                var curve = Copy(CurveOf(a));
                curve.isLoop = a.loop;
                Assets.Path.curves.Add(new PathTemplate { name = newTemplateName, curve = curve });
                break;
            case "Material":
                Assets.Material.templates.Add(new MaterialTemplate { name = newTemplateName, desc = MaterialOf(a) });
                break;
            case "Particles":
                Assets.Particle.templates.Add(new ParticleTemplate { name = newTemplateName, particleObject = ParticleOf(a) });
                break;
            default:
                throw new InvalidDataException($"a {a.kind} animation has no templates");
        }
    }

    /// <summary>The curve a path animation draws: its stored one, or one through its points with smooth handles.</summary>
    public static CurveDesc CurveOf(AnimSpec a)
    {
        if (a.curve != null) return a.curve;
        var p = a.points.Select(LevelBuilder.ToRect).ToList();
        var curve = new CurveDesc { isClosedPath = a.closed, isLoop = a.loop };
        for (var i = 0; i < p.Count; i++)
        {
            // Catmull-Rom handles keep the curve smooth through every point
            var prev = p[a.closed ? (i - 1 + p.Count) % p.Count : Math.Max(0, i - 1)];
            var next = p[a.closed ? (i + 1) % p.Count : Math.Min(p.Count - 1, i + 1)];
            var h = (next - prev) / 6f;
            curve.points.Add(new CurvePointDesc { position = [p[i].X, p[i].Y], handle1 = [-h.X, -h.Y], handle2 = [h.X, h.Y] });
        }
        return curve;
    }

    public static MaterialDesc MaterialOf(AnimSpec a) => new()
    {
        waveSpeed = a.speed, wavePower = a.power, waveLenght = a.length, isVertical = a.vertical, sideOffset = a.offset, isInvertSide = a.invert,
    };

    public static ParticleEffectDesc ParticleOf(AnimSpec a) => new()
    {
        color = a.color, rate = a.rate, life = a.life, size = a.size, radius = a.radius, gravity = a.gravity, speed = a.speed,
    };

    public static void CopyMaterial(MaterialDesc d, AnimSpec a)
    {
        a.speed = d.waveSpeed;
        a.power = d.wavePower;
        a.length = d.waveLenght;
        a.vertical = d.isVertical;
        a.offset = d.sideOffset;
        a.invert = d.isInvertSide;
    }

    public static void CopyParticle(ParticleEffectDesc d, AnimSpec a)
    {
        a.color = d.color;
        a.rate = d.rate;
        a.life = d.life;
        a.size = d.size;
        a.radius = d.radius;
        a.gravity = d.gravity;
        a.speed = d.speed;
    }

    public static ParticleEffectDesc Copy(ParticleEffectDesc d) => new()
    {
        color = d.color, rate = d.rate, life = d.life, size = d.size, radius = d.radius, gravity = d.gravity, speed = d.speed,
    };

    public static CurveDesc Copy(CurveDesc c) => new()
    {
        drawColor = c.drawColor,
        resolution = c.resolution,
        isLoop = c.isLoop,
        isClosedPath = c.isClosedPath,
        points = c.points.Select(Copy).ToList(),
    };

    public static CurvePointDesc Copy(CurvePointDesc p) => new()
    {
        handleStyle = p.handleStyle, position = [p.position[0], p.position[1]], handle1 = [p.handle1[0], p.handle1[1]], handle2 = [p.handle2[0], p.handle2[1]],
    };

    private static InvalidDataException Unknown(AnimSpec a, string name) => new($"no {a.kind} template named \"{name}\"");
}
