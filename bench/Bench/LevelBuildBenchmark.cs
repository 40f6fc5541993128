using System.Numerics;
using BenchmarkDotNet.Attributes;
using PicturePuzzle.Engine;
using PicturePuzzle.Engine.Bundles;
using PicturePuzzle.Engine.Headless;

namespace PicturePuzzle.Bench;

/// <summary>The game screen's places, made in code for the benchmark.</summary>
public sealed class BenchScreenView : Behaviour, ILevelScreenView
{
    public RectTransform LevelContainer { get; set; } = null!;
    public ScrollRect ScrollRect { get; set; } = null!;
    public RectTransform ScrollContainer => ScrollRect.Content!;
}

/// <summary>Builds levels without the frame around them: the benchmark hands the controller its strategies and screen.</summary>
public sealed class BenchLevelController : LevelController
{
    public static void Prepare(ILevelScreenView screen)
    {
        var desc = C.Game.level.desc;
        _piecesBySections.Clear();
        _deckStrategy = new LimitedDeckStrategy(desc, _piecesBySections, () => I!);
        _shuffleDeckStrategy = new ClassicShuffleDeckStrategy(desc.PiecesInDeck, _piecesBySections);
        _screenView = screen;
        TryRegister<BenchLevelController>();
    }
}

/// <summary>
/// A level from its packed bundle to playable: the bundle read and checked, its objects built
/// (headless renderer, so no texture upload), the copy under the screen, the level object read and
/// every entity made, the first section's deck dealt. Each build goes into a scene and contexts of
/// its own, so nothing one build leaves behind slows the next.
/// </summary>
[MemoryDiagnoser]
public class LevelBuildBenchmark
{
    private HeadlessEngine _engine = null!;
    private byte[] _bytes = null!;
    private BenchScreenView _screen = null!;
    private string _folder = null!;
    private string _levelId = null!;

    [GlobalSetup]
    public void Setup()
    {
        var largest = ShippedLevels.Largest();
        _bytes = File.ReadAllBytes(largest);
        _levelId = Path.GetFileNameWithoutExtension(largest)["lvl_".Length..];
        Console.WriteLine($"// largest shipped level: {Path.GetRelativePath(ShippedLevels.Root, largest)}, {_bytes.Length} bytes");
        _folder = Directory.CreateTempSubdirectory("pp-bench-level-").FullName;
    }

    [IterationSetup]
    public void CleanScene()
    {
        _engine = new HeadlessEngine(_folder);
        _engine.Step();
        GameHost.Current = new EngineGameHost(_engine.Facts, new StoredSettings(Path.Combine(_folder, "settings.json")), () => true, "");
        Contexts.sharedInstance = new Contexts();
        var config = new ScriptableGameConfig();
        Contexts.sharedInstance.config.SetConfig(config);

        var screens = new GameObject("Screens") { Rect = Rect.Fill };
        _engine.Scene.Add(new GameObject("Canvas").With(new Canvas()).Child(screens));
        var services = new Services(new MainSceneLinksService { screensContainer = screens.Transform });
        Contexts.sharedInstance.game.SetServices(services);
        services.ProgressService.LoadDescs(config);
        var desc = services.ProgressService.LevelDescs.Find(d => d.Id == _levelId) ?? throw new InvalidOperationException(_levelId + " is not in the level list");
        Contexts.sharedInstance.game.ReplaceLevel(desc.id, desc);

        var container = new GameObject("LevelContainer") { Rect = Rect.Fill };
        var content = new GameObject("Content") { Rect = Rect.Fill };
        var scroll = new ScrollRect { Content = content.Transform, Viewport = content.Transform };
        _screen = new BenchScreenView { LevelContainer = container.Transform, ScrollRect = scroll };
        screens.Child(new GameObject("GameScreen").With(_screen).Child(container).Child(new GameObject("Deck").With(scroll).Child(content)));
    }

    /// <summary>The bundle read alone (unzip, checks, every sprite decoded): the first part of the build.</summary>
    [Benchmark]
    public int ReadLargestBundle() => BundleReader.Read(_bytes).Bundle!.Sprites.Count;

    [Benchmark]
    public int BuildLargestLevelToPlayable()
    {
        var read = BundleReader.Read(_bytes);
        var template = BundleObjectBuilder.Build(read.Bundle!, _engine.Renderer).FirstAsset<GameObject>()!;

        BenchLevelController.Prepare(_screen);
        var controller = LevelController.I!;
        var copy = GameObject.Instantiate(template, _screen.LevelContainer);
        LevelObjectComponents.Materialize(copy);
        var entity = Contexts.sharedInstance.game.CreateEntity();
        entity.AddContainsIn(LevelController.containIn);
        entity.AddView(copy.AddComponent<CanvasView>());

        var built = false;
        controller.InitLevel(entity, false, _ => built = true);
        // The build's two 0.1 s steps are tween delays, one frame each.
        _engine.Step(0.11f);
        _engine.Step(0.11f);
        if (!built) throw new InvalidOperationException("the level was not built");
        controller.OnSection(true);
        var pieces = Contexts.sharedInstance.game.GetGroup(GameMatcher.DeckPiece).Count;
        if (pieces == 0) throw new InvalidOperationException("no deck was dealt");

        controller.UnloadLevel();
        foreach (var e in Contexts.sharedInstance.game.GetEntities()) if (e.isPreDestroyed) e.Destroy();
        copy.Destroy();
        template.Destroy();
        return pieces;
    }

    [IterationCleanup]
    public void DropScene() => _engine.Dispose();

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
