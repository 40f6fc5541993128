using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop;

/// <summary>The scene of the game: the UI canvas with its screens container, the scene links and the controller.</summary>
public static class GameScene
{
    /// <summary>The configuration asset, set so the level lists hold exactly the sample levels.</summary>
    public static ScriptableGameConfig Config()
    {
        var config = new ScriptableGameConfig();
        config.menuConfig.levelsCount = 30;
        config.challengeConfig.enabled = true;
        config.challengeConfig.firstGroup = 3;
        config.challengeConfig.lastGroup = 3;
        config.firebaseConfig.localLevelsCount = 10;
        config.firebaseConfig.localPreviewCount = 20;
        config.firebaseConfig.localPreviewLockCount = 20;
        config.menuScrollConfig = MenuItemTemplate.ScrollConfig();
        return config;
    }

    public static GameController Build(EngineLoop loop, ScriptableGameConfig config)
    {
        var screens = new GameObject("Screens") { Rect = Rect.Fill };
        var testLevelContainer = new GameObject("TestLevelContainer") { Rect = Rect.Fill };
        var canvas = new Canvas();
        // Bursts play over the screens; canvas positions count from the canvas middle, as the level's
        // scale and offset do.
        var particles = new GameObject("ParticleRunner") { Rect = Rect.Anchored(Anchor.Centre, size: (0, 0)) }
            .With(new ParticleRunner { Prefab = BurstTemplate.Build() });
        // The launch screen's picture stands in from the first frame until start-up opens the screen itself.
        var canvasObject = new GameObject("Canvas").With(canvas).Children(LaunchScreenTemplate.Picture(), testLevelContainer, screens, particles);
        loop.Scene.Add(canvasObject);

        var links = new MainSceneLinksService
        {
            testLevelContainer = testLevelContainer.Transform,
            uiCanvas = canvas,
            mainCamera = loop.Camera,
            screensContainer = screens.Transform,
            menuItemPrefab = MenuItemTemplate.Build(),
        };
        config.uiConfig.menuLevelPreview ??= MenuItemTemplate.Placeholder();
        var controller = new GameController { gameConfig = config, _mainSceneLinksService = links };
        loop.Scene.Add(new GameObject("MainSceneLinks").With(links));
        loop.Scene.Add(new GameObject("SoundManager").With(new SoundManager()));
        loop.Scene.Add(new GameObject("GameController").With(controller));
        loop.Scene.Add(new GameObject("AndroidPerformanceTuner").With(new AndroidPerformanceTuner()));
        return controller;
    }
}
