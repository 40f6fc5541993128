using System.Numerics;

namespace PicturePuzzle.Engine;

/// <summary>
/// A canvas. The root canvas (one without a canvas above it) takes the design size and the world
/// scale when it wakes. A nested canvas with <see cref="overrideSorting"/> draws after the normal
/// content, ordered by <see cref="sortingOrder"/>, unclipped by masks above it.
/// </summary>
public sealed class Canvas : Component
{
    public bool overrideSorting { get; set; }
    public int sortingOrder { get; set; }
    public bool isRootCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>() == null;

    internal override void OnAwakeInternal()
    {
        if (!isRootCanvas) return;
        var t = transform;
        t.anchorMin = t.anchorMax = t.pivot = new Vector2(0.5f, 0.5f);
        t.sizeDelta = new Vector2(Units.CanvasWidth, Units.CanvasHeight);
        t.localScale = new Vector3(1 / Units.CanvasPerWorld);
        t.anchoredPosition3D = Vector3.Zero;
    }
}

/// <summary>Alpha over a whole subtree; can also stop the subtree from taking hits.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha { get; set; } = 1;
    public bool blocksRaycasts { get; set; } = true;
    public bool interactable { get; set; } = true;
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
        this.shader = shader;
        this.name = name;
    }

    /// <summary>The game's time in seconds, handed to every material's shader before it draws.</summary>
    public const string TimeProperty = "_Time";

    public IShader? shader { get; }
    public string name { get; }

    /// <summary>
    /// A float property that switches the shader's motion on (above 0.5); while it is off the time is
    /// not handed over, so a still layer does not count as changing. Unset: the time always counts.
    /// </summary>
    public string? timeEnabledBy { get; set; }

    internal bool movesWithTime => shader != null && shader.HasParameter(TimeProperty) && (timeEnabledBy == null || GetFloat(timeEnabledBy) > 0.5f);

    public void SetFloat(string property, float value) => _floats[property] = value;
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0;
    public bool HasFloat(string property) => _floats.ContainsKey(property);
    public void SetTexture(string property, ITexture texture) => _textures[property] = texture;
    public ITexture? GetTexture(string property) => _textures.GetValueOrDefault(property);

    public Material Copy()
    {
        var m = new Material(shader, name) { timeEnabledBy = timeEnabledBy };
        foreach (var (k, v) in _floats) m._floats[k] = v;
        foreach (var (k, v) in _textures) m._textures[k] = v;
        return m;
    }

    internal void Record(DrawList list)
    {
        if (shader == null) return;
        foreach (var (k, v) in _floats) list.SetFloat(shader, k, v);
        foreach (var (k, v) in _textures) list.SetTexture(shader, k, v);
    }
}

/// <summary>Something the canvas draws; a raycast target takes pointer hits, also at alpha 0.</summary>
public abstract class Graphic : Component
{
    public Color color { get; set; } = Color.White;
    /// <summary>A disabled graphic is neither drawn nor hit; its object and children stay as they are.</summary>
    public bool enabled { get; set; } = true;
    public bool raycastTarget { get; set; } = true;
    public Material? material { get; set; }

    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    internal abstract void Draw(CanvasRenderer renderer, float groupAlpha);
}

/// <summary>A sprite (or a plain coloured rectangle when it has none).</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite { get; set; }
    /// <summary>Fits the sprite inside the rectangle, keeping its aspect ratio.</summary>
    public bool preserveAspect { get; set; }

    private float _fillAmount = 1;

    /// <summary>How much of the image shows, from its left edge (sprite and rectangle cut alike).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 1;
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite != null) transform.SetSize(sprite.size);
    }

    /// <summary>The drawn rectangle in local space (the rect, shrunk to the sprite's aspect when preserving it).</summary>
    public Rect drawRect
    {
        get
        {
            var r = transform.rect;
            if (!preserveAspect || sprite == null || r.width <= 0 || r.height <= 0) return r;
            var aspect = sprite.aspect;
            if (r.width / r.height > aspect)
            {
                var w = r.height * aspect;
                return new Rect(r.x + (r.width - w) * transform.pivot.X, r.y, w, r.height);
            }
            var h = r.width / aspect;
            return new Rect(r.x, r.y + (r.height - h) * transform.pivot.Y, r.width, h);
        }
    }

    internal override void Draw(CanvasRenderer renderer, float groupAlpha) => renderer.DrawImage(this, groupAlpha);
}
