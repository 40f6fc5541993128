using System.Numerics;

namespace PicturePuzzle.ContentBuilder.Authoring;

/// <summary>
/// An object of the picture while it is authored: a layer, its frame images and particle effect,
/// the effector root and the "Path" objects under it. Its components are the few the inspector
/// works with.
/// </summary>
public sealed class AuthoringObject(string name)
{
    public string name { get; } = name;
    public AuthoringObject? parent { get; private set; }
    public List<AuthoringObject> children { get; } = new();
    public bool activeSelf { get; set; } = true;
    public bool isDestroyed { get; private set; }
    /// <summary>Centre of the object in its parent's space, y up.</summary>
    public Vector2 localPosition { get; set; }
    public Vector3 localScale { get; set; } = Vector3.One;

    /// <summary>Its image, when it has one: shown or not, and whether it draws through its sprite mesh (the wave needs it).</summary>
    public ImageState? image { get; set; }
    public CurveDesc? bezierCurve { get; set; }
    public AnimationFxHelper? animationFxHelper { get; set; }
    public ParticleEffectDesc? particleSystem { get; set; }
    /// <summary>The layered-image layer: the wave its material draws.</summary>
    public LayerWave? layeredImageLayer { get; set; }

    public AuthoringObject Add(AuthoringObject child)
    {
        child.parent?.children.Remove(child);
        child.parent = this;
        children.Add(child);
        return child;
    }

    /// <summary>At once, with everything under it.</summary>
    public void Destroy()
    {
        parent?.children.Remove(this);
        parent = null;
        MarkDestroyed();
    }

    private void MarkDestroyed()
    {
        isDestroyed = true;
        foreach (var c in children) c.MarkDestroyed();
    }

    /// <summary>The images of this object and every object under it, inactive ones included, depth first.</summary>
    public List<AuthoringObject> ImagesInChildren()
    {
        var found = new List<AuthoringObject>();
        void Walk(AuthoringObject o)
        {
            if (o.image != null) found.Add(o);
            foreach (var c in o.children) Walk(c);
        }
        Walk(this);
        return found;
    }
}

public sealed class ImageState
{
    public bool enabled { get; set; } = true;
    public bool useSpriteMesh { get; set; }
}

/// <summary>The seven wave properties of a layer's material.</summary>
public sealed class LayerWave
{
    public bool enabled { get; private set; }
    public MaterialDesc settings { get; private set; } = new();

    public void SetAnimationSettings(bool isEnable, float waveSpeed, float waveLenght, float wavePower, float waveOffset, bool isInvert, bool isVertical)
    {
        enabled = isEnable;
        settings = new MaterialDesc
        {
            waveSpeed = waveSpeed, waveLenght = waveLenght, wavePower = wavePower, sideOffset = waveOffset, isInvertSide = isInvert, isVertical = isVertical,
        };
    }
}

/// <summary>On a path animation's "Path" object: the entry it belongs to.</summary>
public sealed class AnimationFxHelper
{
    private AnimationFX? _animationFX;

    public AnimationFX? AnimationFX => _animationFX;

    public void Init(AnimationFX animationFX) => _animationFX = animationFX;
}

/// <summary>The picture root's effector: it keeps the authoring objects under "effector_root".</summary>
public sealed class LevelEffector(AuthoringObject owner)
{
    public const string RootName = "effector_root";

    private AuthoringObject? _root;

    public AuthoringObject gameObject { get; } = owner;

    public AuthoringObject Root
    {
        get
        {
            if (_root == null || _root.isDestroyed)
            {
                _root = gameObject.children.FirstOrDefault(c => c.name == RootName) ?? gameObject.Add(new AuthoringObject(RootName));
                _root.localPosition = Vector2.Zero;
                _root.localScale = Vector3.One;
            }
            return _root;
        }
    }

    public AuthoringObject? EffectorContainer => _root;
}

/// <summary>Where the diagnostic lines of the authoring operations go.</summary>
public static class AuthoringLog
{
    public static Action<string> Line { get; set; } = Console.WriteLine;
}

/// <summary>
/// The animation list of one scene layer in the inspector. Its entries edit the layer's animations
/// in the scene (<see cref="ShapeSpec.anim"/>), which the builder then packs.
/// </summary>
public sealed class LayerFX
{
    private readonly List<AnimationFX> _animations = new();
    private LevelEffector? _effector;

    public LayerFX(ShapeSpec layer, AuthoringObject gameObject, LevelEffector effector, AnimationSettingsAssets settings)
    {
        Layer = layer;
        this.gameObject = gameObject;
        Settings = settings;
        _effector = effector;
        foreach (var spec in layer.anim)
        {
            var entry = new AnimationFX(spec, settings);
            entry.InitForEditor(this);
            entry.AnimationFXChanged();
            _animations.Add(entry);
        }
    }

    public ShapeSpec Layer { get; }
    public AuthoringObject gameObject { get; }
    public AnimationSettingsAssets Settings { get; }
    public LevelEffector? Effector => _effector;
    public List<AnimationFX> Animations => _animations;

    /// <summary>The picture layer of a scene with its effector: an object for the layer (and one per frame image) under the picture root.</summary>
    public static LayerFX Of(ShapeSpec layer, AnimationSettingsAssets settings)
    {
        var picture = new AuthoringObject("Level");
        var effector = new LevelEffector(picture);
        var bounds = FreeArea.ShapeBounds(layer);
        var obj = picture.Add(new AuthoringObject(layer.label)
        {
            localPosition = LevelBuilder.ToRect([bounds.MidX, bounds.MidY]),
            image = new ImageState(),
            layeredImageLayer = new LayerWave(),
        });
        foreach (var a in layer.anim.Where(a => a.kind == "Frame"))
            for (var i = 0; i < a.colors.Count; i++)
                obj.Add(new AuthoringObject($"frame_{i + 1}") { image = new ImageState() });
        return new LayerFX(layer, obj, effector, settings);
    }

    public AnimationFX OnAdd()
    {
        var spec = new AnimSpec();
        Layer.anim.Add(spec);
        var entry = new AnimationFX(spec, Settings);
        entry.InitForEditor(this);
        _animations.Add(entry);
        return entry;
    }

    public void OnRemove(AnimationFX entry)
    {
        entry.AdditionalSettings?.Destroy();
        _animations.Remove(entry);
        Layer.anim.Remove(entry.Spec);
        entry.Destroy();
    }
}

/// <summary>One animation of a layer in the inspector: its kind and the view of each kind.</summary>
public sealed class AnimationFX(AnimSpec spec, AnimationSettingsAssets settings)
{
    private LayerFX? _fx;
    private AuthoringObject? _additionalSettings;
    private readonly TransformAnimationView _transformView = new(spec, settings);
    private readonly FrameAnimationView _frameView = new();
    private readonly PathAnimationView _pathView = new(spec, settings);
    private readonly MaterialAnimationView _materialView = new(spec, settings);
    private readonly ParticleAnimationView _particleView = new(spec, settings);
    private readonly HideAnimationView _hideView = new();

    public AnimSpec Spec { get; } = spec;
    public AuthoringObject? AdditionalSettings => _additionalSettings;
    public LayerFX? Fx => _fx;
    public TransformAnimationView TransformView => _transformView;
    public FrameAnimationView FrameView => _frameView;
    public PathAnimationView PathView => _pathView;
    public MaterialAnimationView MaterialView => _materialView;
    public ParticleAnimationView ParticleView => _particleView;
    public HideAnimationView HideView => _hideView;

    /// <summary>The kind; a new one starts from nothing of the old one and rebuilds the authoring state.</summary>
    public string EAnimationFX
    {
        get => Spec.kind;
        set
        {
            if (Spec.kind == value) return;
            var fresh = new AnimSpec { kind = value, delay = Spec.delay, loop = Spec.loop };
            Spec.kind = value;
            Spec.template = null;
            Spec.curve = null;
            Spec.tracks = fresh.tracks;
            Spec.children = fresh.children;
            Spec.follow = fresh.follow;
            Spec.colors = fresh.colors;
            Spec.points = fresh.points;
            Spec.closed = fresh.closed;
            Spec.duration = fresh.duration;
            Spec.look = fresh.look;
            Spec.side = fresh.side;
            AnimationAuthoring.CopyMaterial(new MaterialDesc(), Spec);
            AnimationAuthoring.CopyParticle(new ParticleEffectDesc(), Spec);
            Spec.speed = fresh.speed;
            AnimationFXChanged();
        }
    }

    public void InitForEditor(LayerFX fx) => _fx = fx;

    /// <summary>Rebuilds the authoring state for the kind the entry has now.</summary>
    public void AnimationFXChanged()
    {
        Destroy();
        var fx = _fx;
        if (fx == null) return;
        switch (Spec.kind)
        {
            case "Transform":
                _transformView.InitForEditor(fx);
                break;
            case "Frame":
                _frameView.InitForEditor(fx);
                break;
            case "Path":
                var helper = new AnimationFxHelper();
                helper.Init(this);
                var path = new AuthoringObject("Path") { bezierCurve = new CurveDesc(), animationFxHelper = helper };
                fx.Effector?.Root.Add(path);
                _additionalSettings = path;
                _pathView.InitForEditor(fx, path);
                break;
            case "Material":
                _materialView.InitForEditor(fx, fx.gameObject.layeredImageLayer);
                break;
            case "Particles":
                _particleView.InitForEditor(fx);
                break;
            case "Hide":
                _hideView.InitForEditor(fx, fx.gameObject.layeredImageLayer);
                break;
        }
    }

    /// <summary>Takes away the authoring state of the kind: the "Path" object, the wave, the particle instance.</summary>
    public void Destroy()
    {
        _additionalSettings?.Destroy();
        _additionalSettings = null;
        _materialView.DestroyForEditor();
        _particleView.DestroyForEditor();
    }

    public void UpdateForEditor()
    {
        switch (Spec.kind)
        {
            case "Frame":
                _frameView.UpdateForEditor();
                break;
            case "Material":
                _materialView.UpdateForEditor();
                break;
        }
    }
}

public sealed class TransformAnimationView(AnimSpec spec, AnimationSettingsAssets settings)
{
    private LayerFX? _fx;

    public TransformAnimationSettings Settings => settings.Transform;
    public List<TransformTemplate> Templates { get; private set; } = new();
    public TransformTemplate? template { get; set; }
    public string newTemplateName { get; set; } = AnimationAuthoring.DefaultTemplateName;
    public LayerFX? Fx => _fx;

    public void InitForEditor(LayerFX fx)
    {
        _fx = fx;
        Templates = Settings.templates;
    }

    public void OnChangeTemplate()
    {
        AuthoringLog.Line("OnChangeTemplate");
        if (template == null) return;
        // The template's own track objects: editing them here edits the template.
        spec.tracks = new List<TransformSequence>(template.sequences);
        spec.template = template.name;
    }

    public void SavePathTemplate() =>
        Settings.templates.Add(new TransformTemplate { name = newTemplateName, sequences = new List<TransformSequence>(spec.tracks) });

    public void UpdateForEditor() { }

    public void DestroyForEditor() { }
}

public sealed class FrameAnimationView
{
    private LayerFX? _fx;
    private List<AuthoringObject> _frames = new();
    private int _indexOfFrame;

    public int Frame { get; set; }
    public IReadOnlyList<AuthoringObject> Frames => _frames;
    public int IndexOfFrame => _indexOfFrame;

    public void InitForEditor(LayerFX fx)
    {
        _fx = fx;
        _frames = fx.gameObject.ImagesInChildren();
    }

    /// <summary>Shows frame <see cref="Frame"/>: its image on, every other frame's off.</summary>
    public void UpdateForEditor()
    {
        if (_frames.Count == 0) return;
        _indexOfFrame = Math.Clamp(Frame, 0, _frames.Count - 1);
        for (var i = 0; i < _frames.Count; i++)
            _frames[i].image!.enabled = i == _indexOfFrame;
    }
}

public sealed class PathAnimationView(AnimSpec spec, AnimationSettingsAssets settings)
{
    private LayerFX? _fx;
    private AuthoringObject? _bezierCurve;

    public PathAnimationSettings Settings => settings.Path;
    public List<PathTemplate> Templates { get; private set; } = new();
    public PathTemplate? template { get; set; }
    public string newTemplateName { get; set; } = AnimationAuthoring.DefaultTemplateName;
    /// <summary>Preview position along the curve, 0 to 1.</summary>
    public float _time { get; set; }
    public bool _isClosedPath { get => spec.closed; set => spec.closed = value; }
    public bool _isLoop { get => spec.loop; set => spec.loop = value; }
    public CurveDesc? Curve => _bezierCurve?.bezierCurve;

    public void InitForEditor(LayerFX fx, AuthoringObject curve)
    {
        _fx = fx;
        Templates = Settings.curves;
        _bezierCurve = curve;
        // An animation written with its own points or a named curve keeps it; a new one starts from the first template.
        var own = spec.template != null ? Templates.FirstOrDefault(t => t.name == spec.template) : null;
        if (own != null && spec.curve == null)
        {
            template = own;
            OnChangeTemplate();
            return;
        }
        if (own != null || spec.points.Count > 0 || spec.curve != null)
        {
            template = own;
            var stored = AnimationAuthoring.CurveOf(spec);
            curve.bezierCurve = stored;
            spec.curve = stored;
            return;
        }
        if (Templates.Count == 0) return;
        template = Templates[0];
        OnChangeTemplate();
    }

    /// <summary>Copies the picked template's stored curve into the curve component.</summary>
    public void OnChangeTemplate()
    {
        AuthoringLog.Line("OnChangeTemplate");
        if (template == null || _bezierCurve == null) return;
        var stored = template.curve;
        var curve = _bezierCurve.bezierCurve ??= new CurveDesc();
        curve.drawColor = stored.drawColor;
        curve.resolution = stored.resolution;
        curve.isClosedPath = stored.isClosedPath;
        _isClosedPath = stored.isClosedPath;
        _isLoop = stored.isLoop;
        curve.isLoop = stored.isLoop;
        curve.points.Clear();
        foreach (var p in stored.points)
            curve.points.Add(new CurvePointDesc
            {
                handleStyle = p.handleStyle, position = [p.position[0], p.position[1]], handle1 = [p.handle1[0], p.handle1[1]], handle2 = [p.handle2[0], p.handle2[1]],
            });
        spec.curve = curve;
        spec.points = new();
        spec.template = template.name;
    }

    public void SavePathTemplate()
    {
        if (Curve is not { } curve) return;
        var saved = AnimationAuthoring.Copy(curve);
        saved.isLoop = _isLoop;
        Settings.curves.Add(new PathTemplate { name = newTemplateName, curve = saved });
    }

    /// <summary>Shifts every curve point so the path starts where the layer stands.</summary>
    public void LinkPathToObject()
    {
        if (_fx == null || Curve is not { points.Count: > 0 } curve) return;
        var first = curve.points[0].position;
        var shift = _fx.gameObject.localPosition - new Vector2(first[0], first[1]);
        foreach (var p in curve.points)
            p.position = [p.position[0] + shift.X, p.position[1] + shift.Y];
    }

    public void OnChangeClosedPath()
    {
        AuthoringLog.Line("OnChangeClosedPath " + (_isClosedPath ? "True" : "False"));
        if (template != null) template.curve.isClosedPath = _isClosedPath;
        if (Curve != null) Curve.isClosedPath = _isClosedPath;
    }

    /// <summary>Preview: the layer stands at <see cref="_time"/> along the curve.</summary>
    public void OnChangeTime()
    {
        if (_fx != null) _fx.gameObject.localPosition = GetPoint(_time);
    }

    /// <summary>The point at a fraction of the curve's length, in the effector's space.</summary>
    public Vector2 GetPoint(float t)
    {
        if (Curve is not { points.Count: > 0 } curve) return Vector2.Zero;
        var samples = FreeArea.CurveSamples(curve).ToList();
        var lengths = new float[samples.Count];
        for (var i = 1; i < samples.Count; i++) lengths[i] = lengths[i - 1] + Vector2.Distance(samples[i - 1], samples[i]);
        var target = Math.Clamp(t, 0, 1) * lengths[^1];
        for (var i = 1; i < samples.Count; i++)
        {
            if (lengths[i] < target) continue;
            var span = lengths[i] - lengths[i - 1];
            return span <= 0 ? samples[i] : Vector2.Lerp(samples[i - 1], samples[i], (target - lengths[i - 1]) / span);
        }
        return samples[^1];
    }
}

public sealed class MaterialAnimationView(AnimSpec spec, AnimationSettingsAssets settings)
{
    private LayerFX? _fx;
    private LayerWave? _psLayer;

    public MaterialAnimationSettings Settings => settings.Material;
    public List<MaterialTemplate> Templates { get; private set; } = new();
    public MaterialTemplate? template { get; set; }
    public string newTemplateName { get; set; } = AnimationAuthoring.DefaultTemplateName;

    public void InitForEditor(LayerFX fx, LayerWave? layer)
    {
        _fx = fx;
        Templates = Settings.templates;
        _psLayer = layer;
        if (fx.gameObject.image != null) fx.gameObject.image.useSpriteMesh = true;
        // A wave written in the scene keeps its settings; a new one takes the first template.
        if (spec.template != null)
        {
            template = Templates.FirstOrDefault(t => t.name == spec.template);
            OnChangeSettings();
            return;
        }
        if (Templates.Count == 0)
        {
            OnChangeSettings();
            return;
        }
        template = Templates[0];
        OnChangeTemplate();
    }

    public void OnChangeTemplate()
    {
        AuthoringLog.Line("OnChangeTemplate");
        if (template == null) return;
        AnimationAuthoring.CopyMaterial(template.desc, spec);
        spec.template = template.name;
        Apply(true);
    }

    public void OnChangeSettings() => Apply(true);

    public void UpdateForEditor() => Apply(true);

    public void SavePathTemplate() =>
        Settings.templates.Add(new MaterialTemplate { name = newTemplateName, desc = AnimationAuthoring.MaterialOf(spec) });

    /// <summary>The wave goes off again with the entry.</summary>
    public void DestroyForEditor()
    {
        if (_fx == null || _fx.gameObject.image == null) return;
        _fx.gameObject.image.useSpriteMesh = false;
        Apply(false);
    }

    private void Apply(bool isEnable) =>
        _psLayer?.SetAnimationSettings(isEnable, spec.speed, spec.length, spec.power, spec.offset, spec.invert, spec.vertical);
}

public sealed class ParticleAnimationView(AnimSpec spec, AnimationSettingsAssets settings)
{
    private LayerFX? _fx;
    private AuthoringObject? _particleInstance;

    public ParticleAnimationSettings Settings => settings.Particle;
    public List<ParticleTemplate> Templates { get; private set; } = new();
    public ParticleTemplate? template { get; set; }
    public AuthoringObject? ParticleInstance => _particleInstance;

    public void InitForEditor(LayerFX fx)
    {
        _fx = fx;
        Templates = Settings.templates;
        // The layer's own effect, as the builder packs it.
        _particleInstance = fx.gameObject.Add(new AuthoringObject("particle_system") { particleSystem = AnimationAuthoring.ParticleOf(spec) });
    }

    /// <summary>A new instance of the picked template's effect replaces the layer's.</summary>
    public void OnChangeTemplate()
    {
        AuthoringLog.Line("OnChangeTemplate");
        DestroyForEditor();
        if (template == null || _fx == null) return;
        _particleInstance = _fx.gameObject.Add(new AuthoringObject("particle_system") { particleSystem = AnimationAuthoring.Copy(template.particleObject) });
        AnimationAuthoring.CopyParticle(template.particleObject, spec);
        spec.template = template.name;
    }

    public void DestroyForEditor()
    {
        if (_fx == null || _particleInstance == null) return;
        _particleInstance.Destroy();
        _particleInstance = null;
    }
}

public sealed class HideAnimationView
{
    public LayerFX? Fx { get; private set; }
    public LayerWave? PsLayer { get; private set; }

    public void InitForEditor(LayerFX fx, LayerWave? layer)
    {
        Fx = fx;
        PsLayer = layer;
    }

    public void OnChangeSettings() { }
    public void UpdateForEditor() { }
    public void DestroyForEditor() { }
}
