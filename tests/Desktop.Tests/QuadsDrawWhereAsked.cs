/*
 * Draws solid, textured, translucent, turned, mirrored and tinted quads in one frame and probes
 * the captured pixels. The quads occupy separate areas, so each probe tests a single kind of
 * drawing. The four-colour picture from Quarters makes a flipped or wrongly cropped source show up
 * as a wrong colour.
 */
using System.Numerics;
using PicturePuzzle.Engine;
using static PicturePuzzle.Desktop.Tests.Scene;

namespace PicturePuzzle.Desktop.Tests;

public sealed class QuadsDrawWhereAsked(WindowFixture fixture) : DrawingTest(fixture)
{
    [Fact]
    public void SolidTexturedTintedAndTurnedQuadsLandOnTheirPixels()
    {
        var shot = window.Run(host =>
        {
            var r = host.Renderer;
            var quarters = Quarters();
            // The texture has to outlive Capture, which draws with it, so it is disposed only when
            // the outer lambda returns.
            using var texture = r.CreateTexture(quarters.width, quarters.height, quarters.rgba);
            return window.Capture(host, Paper, r =>
            {
                r.DrawRectangle(Box(20, 20, 100, 100), ToColor(Red));
                // The source rectangle is in texture pixels, so 4 by 4 takes the whole picture.
                r.DrawTexture(texture, new Rect(0, 0, 4, 4), Box(200, 20, 100, 100), Color.White);
                // Only the right half of the source, stretched over the whole quad.
                r.DrawTexture(texture, new Rect(2, 0, 2, 4), Box(340, 20, 100, 100), Color.White);
                r.DrawRectangle(Box(20, 200, 100, 100), new Color(0, 0, 0, 0.5f));
                r.DrawTexture(texture, new Rect(0, 0, 4, 4), Box(200, 200, 100, 100), new Color(1, 1, 1, 0.5f));
                // A diamond: a quad turned by 45 degrees.
                r.DrawRectangle([new(400, 200), new(450, 250), new(400, 300), new(350, 250)], ToColor(Blue));
                // Mirrored left-to-right: the winding is reversed and must still draw.
                r.DrawTexture(texture, new Rect(0, 0, 4, 4), [new(120, 400), new(20, 400), new(20, 500), new(120, 500)], Color.White);
                // Tint multiplies the texture.
                r.DrawTexture(texture, new Rect(0, 0, 4, 4), Box(200, 400, 100, 100), new Color(0, 0, 1));
            });
        });

        // The probes below use window coordinates as screenshot pixels, which holds only if both
        // have the same size.
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (shot.width, shot.height));
        // Expected result of blending at alpha 0.5, rounded down: red 220 over paper 247 gives
        // 233. Alpha stays at its default of 255, so the captured pixel must be opaque.
        Rgba Half(Rgba over, Rgba under) => new((byte)((over.r + under.r) / 2), (byte)((over.g + under.g) / 2), (byte)((over.b + under.b) / 2));
        // Probes sit well inside their colour areas, clear of blended seams. At (365, 45) the
        // whole texture would show red, so green proves the crop. Point (355, 205) is inside the
        // diamond's bounding box but outside its edges, so an unturned square would fail there.
        AssertPixels(shot, 3,
            (70, 70, Red, "solid"),
            (10, 10, paper, "background"),
            (125, 70, paper, "right of solid"),
            (225, 45, Red, "texture top-left"),
            (275, 45, Green, "texture top-right"),
            (225, 95, Blue, "texture bottom-left"),
            (275, 95, Yellow, "texture bottom-right"),
            (365, 45, Green, "source half, left"),
            (415, 95, Yellow, "source half, right"),
            (70, 250, Half(new Rgba(0, 0, 0), paper), "half-alpha black"),
            (225, 225, Half(Red, paper), "half-alpha texture"),
            (400, 250, Blue, "diamond centre"),
            (355, 205, paper, "outside diamond corner"),
            (45, 425, Green, "mirrored: green on the left"),
            (95, 425, Red, "mirrored: red on the right"),
            (225, 425, new Rgba(0, 0, Red.b), "blue tint on red"),
            (275, 475, new Rgba(0, 0, Yellow.b), "blue tint on yellow"));
    }
}
