/*
 * Shared colours, shapes and pixel checks for the drawing tests. Colours exist as Rgba bytes for
 * comparing and are turned into engine colours by ToColor for drawing, so both sides of a check
 * start from the same numbers.
 */
using System.Numerics;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>Small pieces the window tests draw with.</summary>
public static class Scene
{
    public static readonly Color Paper = Color.FromBytes(0xF7, 0xF3, 0xEC);
    public static readonly Rgba Red = new(220, 40, 40), Green = new(40, 180, 60), Blue = new(30, 60, 200), Yellow = new(240, 200, 20);

    /// <summary>
    /// Corners run top left, top right, bottom right, bottom left. Textured quads map the source
    /// corners in this order, so changing it would turn or mirror pictures.
    /// </summary>
    public static Vector2[] Box(float x, float y, float width, float height) =>
        [new(x, y), new(x + width, y), new(x + width, y + height), new(x, y + height)];

    public static Color ToColor(Rgba c) => Color.FromBytes(c.r, c.g, c.b, c.a);

    /// <summary>A 4 x 4 picture with one colour per quarter: red, green on top; blue, yellow below.</summary>
    public static PngImage Quarters(int size = 4)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Integer halves decide the quarter: with size 8, x 0 to 3 is left and 4 to 7 is
                // right.
                var c = (x < size / 2, y < size / 2) switch
                {
                    (true, true) => Red,
                    (false, true) => Green,
                    (true, false) => Blue,
                    _ => Yellow,
                };
                int i = (y * size + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.r, c.g, c.b, c.a);
            }
        return new PngImage(size, size, rgba);
    }

    /// <summary>
    /// The default tolerance of 2 absorbs small rounding differences.
    /// </summary>
    public static void AssertPixels(PngImage shot, params (int x, int y, Rgba expected, string what)[] probes) =>
        AssertPixels(shot, 2, probes);

    /// <summary>Checks every probe and reports all misses at once.</summary>
    public static void AssertPixels(PngImage shot, int tolerance, params (int x, int y, Rgba expected, string what)[] probes)
    {
        // Each miss becomes a line of text, so a single failing run shows whether one probe or a
        // whole area is off.
        var misses = probes
            .Where(p => !shot[p.x, p.y].IsNear(p.expected, tolerance))
            .Select(p => $"{p.what} at ({p.x},{p.y}): expected {p.expected}, got {shot[p.x, p.y]}")
            .ToList();
        Assert.True(misses.Count == 0, string.Join("\n", misses));
    }
}
