/// <summary>
/// The second camera of the x-ray lines: an orthographic view, centred on x 0 and on its own world
/// y, that draws the images under its content into a texture. It renders only when asked, so the
/// texture changes only when the shown lines do. The content object is kept inactive, which keeps
/// the copies out of the main canvas's drawing.
/// </summary>
public sealed class LineCamera : Component
{
    /// <summary>Raised after each render, with the camera that rendered.</summary>
    public static event Action<LineCamera>? EndCameraRendering;

    private readonly Vector3[] _corners = new Vector3[4];
    private readonly Vector2[] _quad = new Vector2[4];

    public string cameraName = "LineCamera";
    /// <summary>Half the view's height, in world units.</summary>
    public float orthographicSize = 5;
    public RectTransform? content;
    public IRenderTexture? target;
    public bool isActive;
    public int Renders { get; private set; }

    public float WorldY => Transform.Position.Y;

    public void Render(IRenderer renderer)
    {
        if (target == null || !isActive) return;
        var texture = target.Texture;
        float w = texture.Width, h = texture.Height;
        var halfH = orthographicSize;
        var halfW = orthographicSize * w / h;
        renderer.BeginRenderTexture(target);
        try
        {
            _quad[0] = new Vector2(0, 0);
            _quad[1] = new Vector2(w, 0);
            _quad[2] = new Vector2(w, h);
            _quad[3] = new Vector2(0, h);
            renderer.DrawRectangle(_quad, Color.Black);
            if (content != null) DrawChildren(renderer, content, w, h, halfW, halfH);
        }
        finally
        {
            renderer.EndRenderTexture();
        }
        Renders++;
        EndCameraRendering?.Invoke(this);
    }

    private void DrawChildren(IRenderer renderer, RectTransform parent, float w, float h, float halfW, float halfH)
    {
        var y = WorldY;
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var obj = child.GameObject;
            if (!obj.ActiveSelf || obj.IsDestroyed) continue;
            var image = obj.GetComponent<Image>();
            if (image?.Sprite is { } sprite)
            {
                child.GetWorldCorners(_corners);
                // Corners come bottom-left, top-left, top-right, bottom-right; the quad wants top-left first.
                _quad[0] = ToTarget(_corners[1], w, h, halfW, halfH, y);
                _quad[1] = ToTarget(_corners[2], w, h, halfW, halfH, y);
                _quad[2] = ToTarget(_corners[3], w, h, halfW, halfH, y);
                _quad[3] = ToTarget(_corners[0], w, h, halfW, halfH, y);
                renderer.DrawTexture(sprite.Texture, sprite.Rect, _quad, Color.White.WithAlpha(image.Color.A));
            }
            DrawChildren(renderer, child, w, h, halfW, halfH);
        }
    }

    private static Vector2 ToTarget(Vector3 world, float w, float h, float halfW, float halfH, float y) =>
        new(world.X / halfW * (w / 2) + w / 2, h / 2 - (world.Y - y) / halfH * (h / 2));
}
