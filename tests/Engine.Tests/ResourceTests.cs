namespace PicturePuzzle.Engine.Tests;

public class ResourceTests : EngineFixture
{
    [Fact]
    public void AsynchronousLoadsCompleteNoEarlierThanTheNextFrame()
    {
        var built = 0;
        engine.Code.Register("Screens/MenuScreen", () => { built++; return new GameObject("MenuScreen"); });
        engine.Step();
        GameObject? got = null;
        var missing = false;
        var request = loop.Resources.LoadAsync<GameObject>("Screens/MenuScreen", g => got = g);
        loop.Resources.LoadAsync<GameObject>("Screens/Nope", g => missing = g == null);

        Assert.False(request.IsDone);
        engine.Step();
        Assert.True(request.IsDone);
        Assert.Equal("MenuScreen", got!.Name);
        Assert.True(missing);

        // Already cached: still next frame.
        var again = loop.Resources.LoadAsync<GameObject>("Screens/MenuScreen");
        Assert.False(again.IsDone);
        engine.Step();
        Assert.Same(got, again.Asset);
        Assert.Equal(1, built);
    }

    [Fact]
    public void FilesServeSpritesTextsAndSoundsAndNeverLeaveTheirFolder()
    {
        var root = Path.Combine(folder.path, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "Sounds"));
        File.WriteAllBytes(Path.Combine(root, "pill.png"), [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        File.WriteAllText(Path.Combine(root, "levels_settings.json"), "{\"a\":1}");
        File.WriteAllBytes(Path.Combine(root, "Sounds", "click.wav"), [1, 2, 3]);
        File.WriteAllText(Path.Combine(folder.path, "secret.txt"), "no");
        loop.Resources.AddProvider(new FileResources(root));

        Assert.Equal(16, loop.Resources.Load<Sprite>("pill")!.Texture.Width);
        Assert.Equal("{\"a\":1}", loop.Resources.Load<TextAsset>("levels_settings")!.Text);
        Assert.Equal("click", loop.Audio.LoadClip("click")!.Name);
        Assert.Null(loop.Resources.Load<TextAsset>("../secret"));
        Assert.Null(loop.Resources.Load<Sprite>("missing"));
    }

    [Fact]
    public void HalfResolutionAndUnloadingReleaseTextures()
    {
        var root = Path.Combine(folder.path, "Resources");
        Directory.CreateDirectory(root);
        File.WriteAllBytes(Path.Combine(root, "a.png"), [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        loop.Resources.AddProvider(new FileResources(root));
        loop.Resources.HalfResolutionTextures = true;

        var texture = LoadAndDrop();
        Assert.Equal(8, texture.Width);
        loop.Resources.UnloadUnusedAssets();
        Assert.True(texture.Disposed);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private Headless.RecordingRenderer.Texture LoadAndDrop() =>
        (Headless.RecordingRenderer.Texture)loop.Resources.Load<Sprite>("a")!.Texture;
}
