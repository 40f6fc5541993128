using PicturePuzzle.ContentServer;
using PicturePuzzle.Game.Tests.AppFrame;

namespace PicturePuzzle.Game.Tests.Challenge;

/// <summary>
/// The real frame on a second session, with the packed levels, the desktop's challenge group (levels 21 to 30, of
/// which the content holds five), the content server serving the challenge bundles, a number of
/// gallery levels passed and the real game screen. <see cref="Start"/> plays the current challenge.
/// </summary>
internal sealed class ChallengeWorld : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pp-chl-" + Guid.NewGuid().ToString("N"));
    private readonly ContentServerHost _server;
    private readonly Action<LogLevel, string> _oldSink = Log.Sink;

    public ChallengeWorld(int galleryPassed = 8, int challengeLevel = 0, Action<ScriptableGameConfig>? configure = null, bool menuScreen = false,
        bool adsFill = false)
    {
        ApplovinService.Reset();
        if (adsFill) configure = (c => c.adsConfig.rewardEnable = true) + configure;
        _server = ContentServerHost.Create(new ContentServerOptions
        {
            Port = 0, Root = Path.Combine(Repo.Root, "content", "server"),
        }, Microsoft.Extensions.Logging.LogLevel.Warning);
        _server.StartAsync().GetAwaiter().GetResult();

        var first = NewFrame(configure);
        first.StartUp();
        Assert.True(first.Controller.IsInitialized);
        var progress = C.Services.ProgressService;
        for (var i = 0; i < galleryPassed; i++)
        {
            progress.LevelDescs[i].SetSkipped();
            progress.LevelDescs[i].SaveLevel();
        }
        progress.ChallengeLevel = challengeLevel;
        progress.Save();
        // Without a settings file the simulated network keeps its slow defaults, so no ad is ready in a test's time.
        if (adsFill)
            File.WriteAllText(Path.Combine(first.Folder, PicturePuzzle.Sdks.AdsSettings.FileName),
                System.Text.Json.JsonSerializer.Serialize(QuickAds.Settings(latencySec: 0.05, showSec: 1), PicturePuzzle.Sdks.SdkSettingsFile.Json));
        first.KeepFolder = true;
        first.Dispose();

        Frame = NewFrame(configure);
        Frame.Engine.Code.Register<GameObject>(ScreenService.TemplatePath(EScreenState.GameScreen), GameScreenTemplate.Build);
        if (menuScreen) Frame.Engine.Code.Register<GameObject>(ScreenService.TemplatePath(EScreenState.MenuScreen), MenuScreenTemplate.Build);
        Frame.StartUp();
        Assert.True(Frame.Controller.IsInitialized);
        // The frame's start-up stands in for the ads network; a filled one is started for real.
        if (adsFill)
        {
            // The host's clock and the simulated network's scheduler follow the frames.
            Frame.Engine.Scene.Add(new GameObject("SdkClock").With(new PicturePuzzle.Game.Tests.Hints.SdkClock { host = Frame.Host }));
            ApplovinService.I.Init(true, () => { });
        }
        var frameSink = Log.Sink;
        Log.MinimumLevel = LogLevel.Debug;
        Log.Sink = (level, line) =>
        {
            lock (Lines) Lines.Add(line);
            frameSink(level, line);
        };
        RunUntil(() => ChallengeMetaController.I != null && Game.challengeMetaEntity != null, what: "the challenge meta");
    }

    private FrameWorld NewFrame(Action<ScriptableGameConfig>? configure)
    {
        var frame = new FrameWorld(root: _root);
        var config = frame.Controller.gameConfig;
        config.menuConfig.levelsCount = 30;
        config.challengeConfig.firstGroup = 3;
        config.challengeConfig.lastGroup = 3;
        config.uiConfig.showLoadingDuration = 0.2f;
        configure?.Invoke(config);
        frame.Host.PackedContentRoot = Path.Combine(Repo.Root, "content");
        frame.Host.ContentServerBase = _server.BaseAddress.ToString();
        frame.Engine.Code.Add(BundleServiceConfig.ResourceName, new BundleServiceConfig { path = _server.BaseAddress.ToString() });
        return frame;
    }

    public ContentServerHost Server => _server;
    public FrameWorld Frame { get; }
    public List<string> Lines { get; } = new();
    public GameContext Game => Frame.Game;
    public ProgressService Progress => C.Services.ProgressService;
    public GameEntity Meta => Game.challengeMetaEntity!;
    public EChallengeStates State => Meta.hasChallengeState ? Meta.challengeState.state : EChallengeStates.None;
    public ChallengeLevelController Controller => ChallengeLevelController.Current!;
    public double Now => Frame.Engine.Loop.Time.UnscaledTime;

    /// <summary>Gives a challenge of the content other rules: time, lives and tutorial kind.</summary>
    public void SetRules(string levelId, int timeS, int lives, int tutorial = 0)
    {
        var list = C.Config.challengeConfig.levelsSettings;
        var i = list.FindIndex(p => p.Key == levelId);
        Assert.True(i >= 0, levelId + " is not in the challenge settings");
        var old = list[i].Value;
        list[i] = new(levelId, new ChallengeInfo(old.Index, levelId, timeS, old.LinesToShow, old.PiecesInDeck, old.PrematchedPieces, old.IsMarkedAsHard,
            old.XRayLines, old.HiddenLines, old.HardLines, old.MediumLines, old.EasyLines, old.DifficultyMix, old.IsWaitForSection, tutorial,
            old.IsAutoSticking, lives));
    }

    /// <summary>Plays the current challenge from the tab's play command until its run started.</summary>
    public void Start()
    {
        RunUntil(() => Frame.Engine.Loop.Time.UnscaledTime > 4 && !C.Services.ScreenService.IsLoadingShowing(), what: "the gallery");
        Game.Execute(EGameCommand.ChallengePlayButton, EScreenState.MenuScreen);
        UntilStarted();
    }

    public void UntilStarted() =>
        RunUntil(() => LevelController.I is ChallengeLevelController { IsCurrent: true } && State == EChallengeStates.Started
            && !C.Services.ScreenService.IsLoadingShowing(), what: "the challenge to start");

    public GameEntity? Screen(EScreenState state) => C.Services.ScreenService.GetScreenEnt(state);

    public GameEntity[] DeckPieces => Game.GetGroup(GameMatcher.DeckPiece).GetEntities();
    public GameEntity[] BoardPieces => Game.GetGroup(GameMatcher.Piece).GetEntities();

    /// <summary>A deck piece dragged out and let go unmatched, as the match system ends such a drag.</summary>
    public void Miss()
    {
        RunUntil(() => DeckPieces.Any(d => d.hasInstance && !d.hasMatched), 5, "a deck piece with its view");
        var piece = DeckPieces.First(d => d.hasInstance && !d.hasMatched);
        piece.isOutOfScrollItem = true;
        Frame.Step();
        piece.isOutOfScrollItem = false;
    }

    /// <summary>Places a board piece as the match system does.</summary>
    public void Match(GameEntity board)
    {
        var p = board.position.value;
        board.AddMatched(new System.Numerics.Vector2(p.X, p.Y), false);
        var deck = DeckPieces.FirstOrDefault(d => d.deckPiece.index == board.piece.index);
        if (deck != null)
        {
            Game.level.desc.SetMatchedPiece(deck.deckPiece.name);
            deck.ReplaceHideView(true, true);
        }
        LevelController.I!.OnPieceMatched(board);
    }

    /// <summary>Matches every piece of the level, section by section.</summary>
    public void CompleteLevel()
    {
        for (var guard = 0; guard < 50 && !Game.levelEntity!.isLevelCompleted; guard++)
        {
            var section = Game.levelEntity.levelSectionIndex.value;
            foreach (var board in BoardPieces.Where(b => !b.hasMatched && b.section.index == section)) Match(board);
            Frame.Steps(3);
        }
        Assert.True(Game.levelEntity!.isLevelCompleted, "the level did not complete");
    }

    /// <summary>
    /// Loads a level as the gallery's play button does, plays it to its end and goes back to the gallery.
    /// As the player sees it, only a dealt piece whose line shows on the picture is placed.
    /// </summary>
    public void PlayToTheEnd(ProgressService.BaseLevelDesc desc, bool asThePlayerSees = false)
    {
        // The level entity outlives a level: its start flag is the previous level's until this one starts.
        if (Game.levelEntity is { } previous) previous.isSectionCompleted = false;
        Game.ReplaceLevel(desc.Id, desc);
        MenuController.UnloadMenu();
        LevelController.LoadLevel();
        // The first section has started once its deck is dealt.
        RunUntil(() => LevelController.I is { IsCurrent: true } && Game.levelEntity is { isSectionCompleted: true }
            && DeckPieces.Length > 0, what: desc.Id + " to start");
        if (asThePlayerSees) PlaceWhatShows(desc.Id);
        else CompleteLevel();
        Assert.True(desc.isCompleted || desc is ProgressService.ChallengeLevelDesc, desc.Id + " was not saved as completed");

        // Next, back to the gallery, as the player goes on.
        Game.Execute(EGameCommand.NextButton, EScreenState.GameScreen);
        RunUntil(() => Screen(EScreenState.MenuScreen) != null && Screen(EScreenState.GameScreen) == null
            && !C.Services.ScreenService.IsLoadingShowing(), what: "the gallery after " + desc.Id);
    }

    /// <summary>Places, one at a time, a dealt deck piece whose line shows, until the level completes or nothing can be placed.</summary>
    private void PlaceWhatShows(string levelId)
    {
        for (var stuck = 0; !Game.levelEntity!.isLevelCompleted && stuck < 100; stuck++)
        {
            var shown = Game.GetGroup(GameMatcher.AllOf(GameMatcher.LineShowed, GameMatcher.LayerId)).GetEntities()
                .Select(l => l.layerId.value).ToHashSet();
            var dealt = DeckPieces.Where(d => !d.hasMatched).Select(d => d.deckPiece.index).ToHashSet();
            var board = BoardPieces.FirstOrDefault(b => !b.hasMatched && b.hasLayerId && shown.Contains(b.layerId.value) && dealt.Contains(b.piece.index));
            if (board != null)
            {
                // The match takes the piece's outline off the picture, as the match system does.
                foreach (var line in Game.GetEntitiesWithLayerId(board.layerId.value))
                    if (line.hasLine && line.isLineShowed) line.ReplaceHideView(true, false);
                Match(board);
                stuck = 0;
            }
            Frame.Steps(3);
        }
        Assert.True(Game.levelEntity!.isLevelCompleted, levelId + ": no dealt piece has its line on show");
    }

    public static bool HasBundle(ProgressService.ChallengeLevelDesc desc) =>
        Directory.EnumerateFiles(Path.Combine(Repo.Root, "content"), "*" + desc.Id + ".bundle", SearchOption.AllDirectories).Any();

    public void RunUntil(Func<bool> condition, float maxSeconds = 30, string what = "condition")
    {
        if (Frame.StepUntil(condition, maxSeconds)) return;
        string tail;
        lock (Lines) tail = string.Join("\n", Lines.TakeLast(120));
        var state = $"state {State}, controller {LevelController.I?.GetType().Name}, loading {C.Services.ScreenService.IsLoadingShowing()}";
        Assert.Fail("timed out waiting for " + what + "; " + state + "\n" + tail);
    }

    public void Dispose()
    {
        Log.Sink = _oldSink;
        Frame.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        ApplovinService.Reset();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
