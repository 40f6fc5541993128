using System.Numerics;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop;

/// <summary>The frame shown until the game's scene is plugged in: the title, centred on the background.</summary>
public sealed class TitleFrame : IFrameHost, IDisposable
{
    public const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public static readonly Color Background = Color.FromBytes(0xF7, 0xF3, 0xEC);
    public static readonly Color Ink = Color.FromBytes(0x3B, 0x34, 0x2E);
    private const string Title = "PicturePuzzle";
    private const int FontBaseSize = 96;

    private readonly IRenderer _renderer;
    private readonly IFont _font;

    public TitleFrame(IRenderer renderer)
    {
        _renderer = renderer;
        _font = File.Exists(FontPath) ? renderer.LoadFont(FontPath, FontBaseSize, Array.Empty<int>()) : renderer.defaultFont;
    }

    public void Frame(float deltaSeconds)
    {
        _renderer.BeginFrame(Background);
        var screen = _renderer.screenSize;
        // Sized from the width so the title fits a portrait window and stays inside a narrow one.
        float size = MathF.Max(12f, MathF.Min(screen.X * 0.12f, screen.Y * 0.08f));
        float spacing = size * 0.02f;
        var measured = _renderer.MeasureText(_font, Title, size, spacing);
        _renderer.DrawText(_font, Title, (screen - measured) / 2, size, spacing, Ink);
        _renderer.EndFrame();
    }

    public void Dispose()
    {
        if (!ReferenceEquals(_font, _renderer.defaultFont)) _font.Dispose();
    }
}
