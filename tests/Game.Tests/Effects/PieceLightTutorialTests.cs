using PicturePuzzle.Engine.Headless;

namespace PicturePuzzle.Game.Tests.Effects;

/// <summary>
/// The light line's texture is scaled and offset so its lines fall on the linked image: tiling
/// k = (Rx / Ry) (H / Ry) (W / w), offset 0.5 - c P with c = (Rx / Ry) (H / Ry) 0.5, over the
/// 1080 x 1920 reference resolution.
/// </summary>
[Collection(PureTests.Pure)]
public sealed class TheLightLineFallsOnItsLinkedImage
{
    public static TheoryData<float, int, float, float, float, float, float, float> Cases => new()
    {
        // canvas height, texture width, linked width, linked world x, y => tiling, offset x, y
        { 1920, 2048, 1024, 0, 0, 1.125f, 0.5f, 0.5f },
        { 960, 2048, 512, 2, -4, 1.125f, 0.21875f, 1.0625f },
        { 3840, 1024, 2048, 1, 1, 0.5625f, -0.0625f, -0.0625f },
        // A linked image of no width would scale the lines to infinity: they stay at scale 1.
        { 1920, 2048, 0, 0, 0, 1, 0.5f, 0.5f },
    };

    private static (PieceLightTutorial light, Canvas canvas, Image current) Build(float canvasHeight, int textureWidth, float linkedWidth, float x, float y)
    {
        var canvas = new Canvas();
        new GameObject("Canvas").With(canvas).Transform.SizeDelta = new Vector2(1080, canvasHeight);
        var linked = new Image();
        var linkedObject = new GameObject("Linked").With(linked);
        linkedObject.Transform.SizeDelta = new Vector2(linkedWidth, 300);
        linkedObject.Transform.Position = new Vector3(x, y, 0);
        var current = new Image { Material = new Material(null, "light_line") };
        var light = new PieceLightTutorial
        {
            _linkedImage = linked,
            _currentImage = current,
            _lineMapTexture = new RecordingRenderer.Texture(textureWidth, 64),
        };
        new GameObject("Light").With(current).With(light);
        return (light, canvas, current);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void InitializeGivesTheImageAFreshMaterialWithTheTilingAndOffsetOfItsLinkedImage(
        float canvasHeight, int textureWidth, float linkedWidth, float x, float y, float tiling, float offsetX, float offsetY)
    {
        var (light, canvas, current) = Build(canvasHeight, textureWidth, linkedWidth, x, y);
        var template = current.Material!;

        light.Initialize(canvas);
        Assert.Equal((tiling, tiling), light.CalculateTiling());
        Assert.Equal((offsetX, offsetY), light.CalculateOffset());
        var first = light.UiMaterial!;
        Assert.NotSame(template, first);
        Assert.Same(first, current.Material);
        Assert.Equal(tiling, first.GetFloat(DragPieceMaterial.LineScaleX));
        Assert.Equal(tiling, first.GetFloat(DragPieceMaterial.LineScaleY));
        Assert.Equal(offsetX, first.GetFloat(DragPieceMaterial.LineOffsetX));
        Assert.Equal(offsetY, first.GetFloat(DragPieceMaterial.LineOffsetY));
        Assert.Same(light._lineMapTexture, first.GetTexture(PieceLightTutorial.LineTexture));

        // Each call makes its own copy; the image draws with the newest.
        light.Initialize(canvas);
        Assert.NotSame(first, light.UiMaterial);
        Assert.Same(light.UiMaterial, current.Material);
    }
}
