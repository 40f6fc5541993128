namespace PicturePuzzle.Engine;

/// <summary>A texture owned by the backend. Width and height are in pixels.</summary>
public interface ITexture : IDisposable
{
    int Width { get; }
    int Height { get; }

    /// <summary>Changes whenever the pixels change (a render target drawn into); a texture that never changes stays at 0.</summary>
    int Version => 0;

    /// <summary>Every pixel fully opaque, so a draw of it at full tint hides all that lies under it.</summary>
    bool Opaque => false;

    /// <summary>True when every pixel of RGBA bytes has full alpha.</summary>
    static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }
}
