using PicturePuzzle.Engine.Bundles;
using PicturePuzzle.Engine.Headless;

namespace PicturePuzzle.Game.Tests.Bundles;

/// <summary>Byte-identical images of a bundle share one texture, so twin pieces are known by reference.</summary>
public sealed class TwinSpritesShareATexture
{
    [Theory]
    // The snowman's two buttons, the owl's eyes and the little car's wheels are the same pixels; their other pieces are not.
    [InlineData("Local/Levels/1/lvl_reg_00008.bundle", "050-12-button", "054-13-buttontwo", "042-10-scarf")]
    [InlineData("server/Levels/3/lvl_reg_00023.bundle", "021-5-eye", "025-6-eyetwo", "046-11-claw")]
    [InlineData("server/Levels/3/lvl_reg_00022.bundle", "012-3-wheel", "016-4-wheeltwo", "042-10-sun")]
    public void IdenticalImagesAreTwinsAndOthersAreNot(string bundle, string first, string second, string other)
    {
        var read = BundleReader.Read(File.ReadAllBytes(Path.Combine(Repo.Root, "content", bundle)));
        Assert.True(read.Succeeded, read.Reason);
        var sprites = BundleObjectBuilder.Build(read.Bundle!, new RecordingRenderer(100, 100)).Assets.OfType<Sprite>()
            .ToDictionary(s => s.Name);

        Assert.True(MatchSystem.IsTwin(sprites[first], sprites[second]));
        Assert.NotSame(sprites[first], sprites[second]);
        Assert.False(MatchSystem.IsTwin(sprites[first], sprites[other]));
    }
}
