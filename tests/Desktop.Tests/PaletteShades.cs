/*
 * Converts six engine palette colours to Rgba once, so that tests can compare them directly with
 * the pixels of a screenshot through IsNear.
 */
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>The game's palette as screenshot pixels.</summary>
internal static class PaletteShades
{
    public static readonly Rgba Paper = Rgba.From(Palette.Paper);
    public static readonly Rgba Card = Rgba.From(Palette.Card);
    public static readonly Rgba Green = Rgba.From(Palette.Green);
    public static readonly Rgba Red = Rgba.From(Palette.Red);
    public static readonly Rgba Ink = Rgba.From(Palette.Ink);
    public static readonly Rgba Track = Rgba.From(Palette.Track);
}
