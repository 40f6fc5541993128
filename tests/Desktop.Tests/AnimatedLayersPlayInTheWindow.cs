/*
 * Judges two kinds of movement by comparing window screenshots: a particle burst drawn around the
 * picture's middle, and a wave material that shifts a layer's pixels once its animation is
 * switched on. Both tests do their engine work inside window.Run, hand screenshots out of it and
 * count pixels afterwards. The burst plays over the real first level, while the wave gets a bare
 * scene with one striped image.
 */
using System.Numerics;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>What moves on its own: the runner's bursts over the game, and a wave layer's shader.</summary>
public sealed class AnimatedLayersPlayInTheWindow(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-bursts-")
{
    private static readonly Rgba Gold = new(0xF2, 0xC1, 0x4E);

    [Fact]
    public void ABurstOverThePictureShowsItsStrokes()
    {
        var (before, during, middle) = window.Run(host =>
        {
            var player = Player.InFirstLevel(host, folder);
            using var game = player.game;
            var pointer = player.pointer;
            Assert.NotNull(ParticleRunner.I);
            // The baseline: golden pixels the game shows by itself must not count as part of the
            // burst.
            var before = window.Screenshot(host);
            // The middle of the picture, as the match system asks for a piece placed there.
            ParticleRunner.PlayOnCanvas(Vector2.Zero, true);
            player.Frames(30);
            var root = player.ScreenBox(player.FindActive("LevelRoot")!);
            return (before, window.Screenshot(host), new Vector2(root.X + root.Width / 2, root.Y + root.Height / 2));
        });
        int Golden(PngImage shot)
        {
            var n = 0;
            for (var y = 0; y < shot.height; y++)
                for (var x = 0; x < shot.width; x++)
                    if (shot[x, y].IsNear(Gold, 40)) n++;
            return n;
        }
        Assert.True(Golden(during) > Golden(before) + 150, $"golden pixels: {Golden(before)} before the burst, {Golden(during)} during it");
        // The strokes stand around the picture's middle.
        var (sx, sy, n) = (0L, 0L, 0);
        // Averages the places of pixels that are golden now and were not before, so static gold
        // cannot pull the centre. The assertion above guarantees at least 151 such pixels, so the
        // division by n never meets zero.
        for (var y = 0; y < during.height; y++)
            for (var x = 0; x < during.width; x++)
                if (during[x, y].IsNear(Gold, 40) && !before[x, y].IsNear(Gold, 40)) (sx, sy, n) = (sx + x, sy + y, n + 1);
        var centre = new Vector2(sx / (float)n, sy / (float)n);
        Assert.True(Vector2.Distance(centre, middle) < 25, $"the burst is centred at {centre}, the picture's middle is at {middle}");
    }

    [Fact]
    public void TheWaveShaderBendsTheLayerOnlyWhileItsWaveIsOn()
    {
        using var temp = new TempDirectory("picturepuzzle-wave-");
        var folder = temp.Path;
        var (plain, still, waving) = window.Run(host =>
        {
            using var frame = new EngineRun(host, folder);
            var loop = frame.loop;
            host.StepFrame(frame, 1 / 60f);
            // Horizontal stripes, 8 texels each: a vertical sway shows as stripes no longer level.
            const int size = 64;
            var rgba = new byte[size * size * 4];
            for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++)
                {
                    // Rows 0 to 7 give 0 and are red, rows 8 to 15 give 1 and are blue, rows 16 to
                    // 23 are red again.
                    var c = y / 8 % 2 == 0 ? Scene.Red : Scene.Blue;
                    var i = (y * size + x) * 4;
                    (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.r, c.g, c.b, 255);
                }
            var sprite = new Sprite(host.Renderer.CreateTexture(size, size, rgba));
            var image = new Image { Sprite = sprite };
            var canvas = loop.Scene.Add(new GameObject("Canvas").With(new Canvas()));
            canvas.Child(new GameObject("Paper") { Rect = RectLayout.Fill }.With(new Image { Color = Palette.Paper }));
            // The 640 units come out as 320 pixels for 64 texels, so a texel is 5 pixels and a
            // stripe 40 pixels high.
            canvas.Child(new GameObject("Layer") { Rect = RectLayout.Anchored(Anchor.Centre, (640, 640)) }.With(image));
            host.StepFrame(frame, 1 / 60f);
            var plain = window.Screenshot(host);

            var material = WaveMaterial.Create(host.Renderer);
            Assert.NotNull(material);
            // This layer is never put in the scene: its settings can reach the screen only through
            // the material it shares with the image.
            var layer = new LayeredImageLayer { Material = material };
            image.Material = material;
            // This call and the one below differ in the first argument alone, so a change between
            // the two later shots comes from the switch and not from the wave's other settings.
            layer.SetAnimationSettings(false, 1, 1, 0.05f, 0, false, false);
            host.StepFrame(frame, 1 / 60f);
            var still = window.Screenshot(host);
            layer.SetAnimationSettings(true, 1, 1, 0.05f, 0, false, false);
            host.StepFrame(frame, 1 / 60f);
            return (plain, still, window.Screenshot(host));
        });

        // The layer spans 110..430 across and 320..640 down.
        int Differ(PngImage a, PngImage b)
        {
            var n = 0;
            for (var y = 320; y < 640; y++)
                for (var x = 110; x < 430; x++)
                    if (!a[x, y].IsNear(b[x, y], 10)) n++;
            return n;
        }
        // Of the 102400 pixels compared, fewer than 50 may change when the material is merely
        // attached, while the running wave must move more than 2000, about two percent.
        Assert.True(Differ(plain, still) < 50, $"with the wave off the layer changed in {Differ(plain, still)} pixels");
        Assert.True(Differ(still, waving) > 2000, $"with the wave on only {Differ(still, waving)} pixels moved");
    }
}
