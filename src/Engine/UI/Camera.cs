using System.Numerics;

namespace PicturePuzzle.Engine;

/// <summary>The fixed ratio between canvas units and world units.</summary>
public static class Units
{
    /// <summary>Canvas units per world unit: the root canvas is scaled by its inverse.</summary>
    public const float CanvasPerWorld = 100f;
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;
}

/// <summary>
/// Maps world space (the root canvas centred at the origin, y up) to window pixels (y down),
/// fitting the design canvas into the window with letterboxing.
/// </summary>
public sealed class Camera
{
    private readonly IRenderer _renderer;

    internal Camera(IRenderer renderer)
    {
        _renderer = renderer;
        Refresh();
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float PixelsPerCanvasUnit { get; private set; } = 1;
    public float PixelsPerWorldUnit => PixelsPerCanvasUnit * Units.CanvasPerWorld;
    /// <summary>The window area the canvas covers, in pixels.</summary>
    public Rect Viewport { get; private set; }
    public Vector2 ScreenSize { get; private set; }

    internal void Refresh()
    {
        var s = _renderer.ScreenSize;
        if (s == ScreenSize && Viewport.Width > 0) return;
        ScreenSize = s;
        var fit = MathF.Min(s.X / Units.CanvasWidth, s.Y / Units.CanvasHeight);
        if (!(fit > 0)) fit = 1;
        PixelsPerCanvasUnit = fit;
        var w = Units.CanvasWidth * fit;
        var h = Units.CanvasHeight * fit;
        Viewport = new Rect((s.X - w) / 2, (s.Y - h) / 2, w, h);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var c = Viewport.Center;
        var k = PixelsPerWorldUnit;
        return new Vector2(c.X + world.X * k, c.Y - world.Y * k);
    }

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var c = Viewport.Center;
        var k = PixelsPerWorldUnit;
        return new Vector3((screen.X - c.X) / k, (c.Y - screen.Y) / k, 0);
    }

    /// <summary>Canvas units from the canvas centre, y up.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var w = ScreenToWorld(screen);
        return new Vector2(w.X, w.Y) * Units.CanvasPerWorld;
    }
}
