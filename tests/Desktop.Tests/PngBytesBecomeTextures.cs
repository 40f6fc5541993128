/*
 * Checks on a real window that PNG bytes load as a drawable texture at full and half resolution,
 * and that undecodable bytes load as null. The pictures are built by Quarters and Encode, so the
 * expected colours are known exactly.
 */
using PicturePuzzle.Engine;
using static PicturePuzzle.Desktop.Tests.Scene;

namespace PicturePuzzle.Desktop.Tests;

public sealed class PngBytesBecomeTextures(WindowFixture fixture) : DrawingTest(fixture)
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PngDrawsWithItsColoursAtEitherResolution(bool halfResolution)
    {
        var png = Quarters(8).Encode();
        (int width, int height) size = default;
        // The texture is disposed when the lambda ends, so its size is copied out for the
        // assertion.
        var shot = window.Run(host =>
        {
            using var texture = host.Renderer.LoadTexture(png, halfResolution);
            Assert.NotNull(texture);
            size = (texture.Width, texture.Height);
            return window.Capture(host, Paper, r => r.DrawTexture(texture, new Rect(0, 0, texture.Width, texture.Height), Box(100, 100, 200, 200), Color.White));
        });

        // Sprite rectangles are authored against the full size, so it is what the texture reports.
        Assert.Equal((8, 8), size);
        AssertPixels(shot, 3,
            (130, 130, Red, "top-left"),
            (270, 130, Green, "top-right"),
            (130, 270, Blue, "bottom-left"),
            (270, 270, Yellow, "bottom-right"));
    }

    /// <summary>
    /// The truncated case keeps the 8-byte signature, the 25-byte header chunk and 7 bytes of the
    /// next chunk, so the header is intact but no pixel data follows.
    /// </summary>
    public static TheoryData<string, byte[]> Undecodable => new()
    {
        { "empty", [] },
        { "text", "not an image"u8.ToArray() },
        { "truncated", Quarters(8).Encode()[..40] },
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void BytesThatAreNotAnImageGiveNoTexture(string what, byte[] bytes)
    {
        var texture = window.Run(host => host.Renderer.LoadTexture(bytes));
        Assert.True(texture == null, what);
    }
}
