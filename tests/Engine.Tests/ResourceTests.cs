namespace PicturePuzzle.Engine.Tests;

public class ResourceTests : EngineFixture
{
    [Fact]
    public void AsynchronousLoadsCompleteNoEarlierThanTheNextFrame()
    {
        var built = 0;
        engine.code.Register("Screens/MenuScreen", () => { built++; return new GameObject("MenuScreen"); });
        engine.Step();
        GameObject? got = null;
        var missing = false;
        var request = loop.resources.LoadAsync<GameObject>("Screens/MenuScreen", g => got = g);
        loop.resources.LoadAsync<GameObject>("Screens/Nope", g => missing = g == null);

        Assert.False(request.isDone);
        engine.Step();
        Assert.True(request.isDone);
        Assert.Equal("MenuScreen", got!.name);
        Assert.True(missing);

        // Already cached: still next frame.
        var again = loop.resources.LoadAsync<GameObject>("Screens/MenuScreen");
        Assert.False(again.isDone);
        engine.Step();
        Assert.Same(got, again.asset);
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
        loop.resources.AddProvider(new FileResources(root));

        Assert.Equal(16, loop.resources.Load<Sprite>("pill")!.texture.width);
        Assert.Equal("{\"a\":1}", loop.resources.Load<TextAsset>("levels_settings")!.text);
        Assert.Equal("click", loop.audio.LoadClip("click")!.name);
        Assert.Null(loop.resources.Load<TextAsset>("../secret"));
        Assert.Null(loop.resources.Load<Sprite>("missing"));
    }

    [Fact]
    public void HalfResolutionAndUnloadingReleaseTextures()
    {
        var root = Path.Combine(folder.path, "Resources");
        Directory.CreateDirectory(root);
        File.WriteAllBytes(Path.Combine(root, "a.png"), [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        loop.resources.AddProvider(new FileResources(root));
        loop.resources.halfResolutionTextures = true;

        var texture = LoadAndDrop();
        Assert.Equal(8, texture.width);
        loop.resources.UnloadUnusedAssets();
        Assert.True(texture.disposed);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private Headless.RecordingRenderer.Texture LoadAndDrop() =>
        (Headless.RecordingRenderer.Texture)loop.resources.Load<Sprite>("a")!.texture;
}
