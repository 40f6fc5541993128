using System.Numerics;

namespace PicturePuzzle.Engine;

/// <summary>
/// A canvas. The root canvas (one without a canvas above it) takes the design size and the world
/// scale when it wakes. A nested canvas with <see cref="OverrideSorting"/> draws after the normal
/// content, ordered by <see cref="SortingOrder"/>, unclipped by masks above it.
/// </summary>
public sealed class Canvas : Component
{
    public bool OverrideSorting { get; set; }
    public int SortingOrder { get; set; }
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() == null;

    internal override void OnAwakeInternal()
    {
        if (!IsRootCanvas) return;
        var t = Transform;
        t.AnchorMin = t.AnchorMax = t.Pivot = new Vector2(0.5f, 0.5f);
        t.SizeDelta = new Vector2(Units.CanvasWidth, Units.CanvasHeight);
        t.LocalScale = new Vector3(1 / Units.CanvasPerWorld);
        t.AnchoredPosition3D = Vector3.Zero;
    }
}

/// <summary>Alpha over a whole subtree; can also stop the subtree from taking hits.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1;
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;
}

/// <summary>Clips the drawing (and hits) of its subtree to its own rectangle (scroll viewports).</summary>
public sealed class RectMask : Component
{
}

/// <summary>Marks the root of a modal screen: while it is shown, nothing drawn before it takes hits.</summary>
public sealed class ModalBlocker : Component
{
}

/// <summary>A fragment shader with its float and texture parameters, shared by the images that use it.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ITexture> _textures = new(StringComparer.Ordinal);

    public Material(IShader? shader, string name = "")
    {
        this.Shader = shader;
        this.Name = name;
    }

    /// <summary>The game's time in seconds, handed to every material's shader before it draws.</summary>
    public const string TimeProperty = "_Time";

    public IShader? Shader { get; }
    public string Name { get; }

    /// <summary>
    /// A float property that switches the shader's motion on (above 0.5); while it is off the time is
    /// not handed over, so a still layer does not count as changing. Unset: the time always counts.
    /// </summary>
    public string? TimeEnabledBy { get; set; }

    internal bool MovesWithTime => Shader != null && Shader.HasParameter(TimeProperty) && (TimeEnabledBy == null || GetFloat(TimeEnabledBy) > 0.5f);

    public void SetFloat(string property, float value) => _floats[property] = value;
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0;
    public void SetTexture(string property, ITexture texture) => _textures[property] = texture;
    public ITexture? GetTexture(string property) => _textures.GetValueOrDefault(property);

    public Material Copy()
    {
        var m = new Material(Shader, Name) { TimeEnabledBy = TimeEnabledBy };
        foreach (var (k, v) in _floats) m._floats[k] = v;
        foreach (var (k, v) in _textures) m._textures[k] = v;
        return m;
    }

    internal void Record(DrawList list)
    {
        if (Shader == null) return;
        foreach (var (k, v) in _floats) list.SetFloat(Shader, k, v);
        foreach (var (k, v) in _textures) list.SetTexture(Shader, k, v);
    }
}

/// <summary>Something the canvas draws; a raycast target takes pointer hits, also at alpha 0.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>A disabled graphic is neither drawn nor hit; its object and children stay as they are.</summary>
    public bool Enabled { get; set; } = true;
    public bool RaycastTarget { get; set; } = true;
    public Material? Material { get; set; }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    internal abstract void Draw(CanvasRenderer renderer, float groupAlpha);
}

/// <summary>A sprite (or a plain coloured rectangle when it has none).</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    /// <summary>Fits the sprite inside the rectangle, keeping its aspect ratio.</summary>
    public bool PreserveAspect { get; set; }

    private float _fillAmount = 1;

    /// <summary>How much of the image shows, from its left edge (sprite and rectangle cut alike).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 1;
    }

    /// <summary>The drawn rectangle in local space (the rect, shrunk to the sprite's aspect when preserving it).</summary>
    public Rect DrawRect
    {
        get
        {
            var r = Transform.Rect;
            if (!PreserveAspect || Sprite == null || r.Width <= 0 || r.Height <= 0) return r;
            var aspect = Sprite.Aspect;
            if (r.Width / r.Height > aspect)
            {
                var w = r.Height * aspect;
                return new Rect(r.X + (r.Width - w) * Transform.Pivot.X, r.Y, w, r.Height);
            }
            var h = r.Width / aspect;
            return new Rect(r.X, r.Y + (r.Height - h) * Transform.Pivot.Y, r.Width, h);
        }
    }

    internal override void Draw(CanvasRenderer renderer, float groupAlpha) => renderer.DrawImage(this, groupAlpha);
}
