using System.Numerics;

namespace PicturePuzzle.Engine;

/// <summary>
/// A short message drawn over everything for a couple of seconds: near the bottom of the canvas, or
/// just above a point the caller gives, so it stays clear of the line it confirms.
/// </summary>
public sealed class Toast
{
    public const float Duration = 2f;
    /// <summary>Canvas units between the box and the point it stands above.</summary>
    public const float Gap = 12f;
    private readonly Vector2[] _quad = new Vector2[4];
    private Vector3? _above;

    public string? Message { get; private set; }
    public float Remaining { get; private set; }
    public bool IsShowing => Message != null;

    /// <summary>The font the message is drawn in; the backend's built-in one while unset.</summary>
    public IFont? Font { get; set; }

    public void Show(string text) => Show(text, null);

    /// <summary>Shows the message with its box standing centred just above a world point.</summary>
    public void Show(string text, Vector3? above)
    {
        Message = text;
        _above = above;
        Remaining = Duration;
        Log.Info("Toast", text);
    }

    internal void Step(float dt)
    {
        if (Message == null) return;
        Remaining -= dt;
        if (Remaining <= 0) Message = null;
    }

    internal void Draw(IRenderer renderer, Camera camera)
    {
        if (Message == null) return;
        var k = camera.PixelsPerCanvasUnit;
        var size = 40 * k;
        var font = this.Font ?? renderer.DefaultFont;
        var textSize = renderer.MeasureText(font, Message, size, 1);
        var pad = new Vector2(40, 24) * k;
        var v = camera.Viewport;
        var half = textSize / 2 + pad;
        var centre = _above is { } point
            ? camera.WorldToScreen(point) - new Vector2(0, half.Y + Gap * k)
            : new Vector2(v.Center.X, v.Y + v.Height - 260 * k);
        var fade = MathF.Min(1, Remaining / 0.3f);
        _quad[0] = centre - half;
        _quad[1] = new Vector2(centre.X + half.X, centre.Y - half.Y);
        _quad[2] = centre + half;
        _quad[3] = new Vector2(centre.X - half.X, centre.Y + half.Y);
        renderer.DrawRectangle(_quad, new Color(0.15f, 0.15f, 0.15f, 0.85f * fade));
        renderer.DrawText(font, Message, centre - textSize / 2, size, 1, Color.White.WithAlpha(fade));
    }
}
