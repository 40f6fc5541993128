using System.IO.Compression;
using System.Text;
using PicturePuzzle.Game.Tests.AppFrame;

namespace PicturePuzzle.Game.Tests.LevelPlay;

/// <summary>The places a level is built into, as the game screen offers them.</summary>
public sealed class TestGameScreenView : ScreenView, ILevelScreenView
{
    public RectTransform _levelContainer = null!;
    public ScrollRect _scrollRect = null!;

    public RectTransform LevelContainer => _levelContainer;
    public ScrollRect ScrollRect => _scrollRect;
    public RectTransform ScrollContainer => _scrollRect.Content!;

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        _levelContainer = map.Remap(_levelContainer)!;
        _scrollRect = map.Remap(_scrollRect)!;
    }
}

/// <summary>
/// The real frame headless on its first session, so the launch itself loads level 1 (the packed
/// snowman) through the loading screen; a minimal game screen and the hint context are in place.
/// </summary>
internal sealed class LevelWorld : IDisposable
{
    public static string ContentRoot => Path.Combine(Repo.Root, "content");
    public const string FirstLevelPath = "Levels/1/lvl_reg_00008";

    private readonly Action<LogLevel, string> _oldSink = Log.Sink;

    public LevelWorld(string? packedRoot = null, Action<ProgressService.LevelDesc>? beforeLaunch = null, bool realGameScreen = false,
        Action<FrameWorld>? beforeStart = null)
    {
        Frame = new FrameWorld();
        Frame.Host.PackedContentRoot = packedRoot ?? ContentRoot;
        beforeStart?.Invoke(Frame);
        // The real screen registers the hints itself; the minimal one needs them put in place.
        Frame.Engine.Code.Register<GameObject>(ScreenService.TemplatePath(EScreenState.GameScreen),
            realGameScreen ? GameScreenTemplate.Build : BuildGameScreen);
        Frame.Engine.Code.Register(ScreenService.TemplatePath(EScreenState.CommonDialog), () =>
            new GameObject("CommonDialog") { Rect = Rect.Fill }.With(new RecordingScreenView()));
        Frame.StartUp();
        // After the start-up, which puts its own sink in place.
        var frameSink = Log.Sink;
        Log.MinimumLevel = LogLevel.Debug;
        Log.Sink = (level, line) =>
        {
            lock (Lines) Lines.Add(line);
            frameSink(level, line);
        };
        Assert.True(Frame.Controller.IsInitialized);
        if (!realGameScreen) Game.SetHint(new HintBlickView(), new HintRewardView(), new HintIconStateView(), new HintBonusView(), false);
        beforeLaunch?.Invoke(First);
    }

    public FrameWorld Frame { get; }
    public List<string> Lines { get; } = new();
    public GameContext Game => Frame.Game;
    public ProgressService.LevelDesc First => C.Services.ProgressService.LevelDescs[0];
    public GameEntity Level => Game.levelEntity!;

    public GameEntity[] All(IMatcher<GameEntity> matcher) => Game.GetGroup(matcher).GetEntities();
    public GameEntity[] BoardPieces => All(GameMatcher.Piece);
    public GameEntity[] DeckPieces => All(GameMatcher.DeckPiece);
    public GameEntity[] Lines_ => All(GameMatcher.Line);

    /// <summary>Steps frames (letting the bundle threads run) until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 30, string what = "condition")
    {
        if (Frame.StepUntil(condition, maxSeconds)) return;
        string tail;
        lock (Lines) tail = string.Join("\n", Lines.TakeLast(40));
        Assert.Fail("timed out waiting for " + what + "\n" + tail);
    }

    /// <summary>Until play began: the first section started and its deck was dealt.</summary>
    public void UntilPlaying()
    {
        if (Game.levelEntity is { } level) level.isSectionCompleted = false;
        Frame.Step();
        UntilStarted();
    }

    private void UntilStarted() =>
        RunUntil(() => Game.levelEntity is { isSectionCompleted: true } && LevelController.I is { IsCurrent: true } && DeckPieces.Length > 0,
            what: "the level to start");

    /// <summary>Places a board piece as the match system does: Matched, the saved name, the deck told.</summary>
    public void Match(GameEntity board)
    {
        var p = board.position.value;
        board.AddMatched(new Vector2(p.X, p.Y), false);
        var deck = DeckPieces.FirstOrDefault(d => d.deckPiece.index == board.piece.index);
        if (deck != null)
        {
            Game.level.desc.SetMatchedPiece(deck.deckPiece.name);
            deck.ReplaceHideView(true, true);
        }
        LevelController.I!.OnPieceMatched(board);
    }

    public GameEntity[] Unmatched(int section) =>
        BoardPieces.Where(b => !b.hasMatched && b.section.index == section).ToArray();

    public static GameObject BuildGameScreen()
    {
        var container = new GameObject("LevelContainer") { Rect = Rect.Fill };
        var content = new GameObject("Content") { Rect = Rect.Fill };
        var viewport = new GameObject("Viewport") { Rect = Rect.Fill }.Child(content);
        var scroll = new ScrollRect { Content = content.Transform, Viewport = viewport.Transform };
        var deck = new GameObject("Deck") { Rect = Rect.Fill }.With(scroll).Child(viewport);
        return new GameObject("GameScreen") { Rect = Rect.Fill }
            .With(new TestGameScreenView { _levelContainer = container.Transform, _scrollRect = scroll, _screenState = EScreenState.GameScreen })
            .Child(container)
            .Child(deck);
    }

    /// <summary>A packed folder holding one bundle, optionally with its object tree changed.</summary>
    public static string PackedCopy(string root, Func<string, string>? changeObjects = null)
    {
        var target = Path.Combine(root, "Local", FirstLevelPath + ".bundle");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var source = Path.Combine(ContentRoot, "Local", FirstLevelPath + ".bundle");
        if (changeObjects == null)
        {
            File.Copy(source, target, true);
            return root;
        }
        using var input = ZipFile.OpenRead(source);
        using var output = ZipFile.Open(target, ZipArchiveMode.Create);
        foreach (var entry in input.Entries)
        {
            using var from = entry.Open();
            using var to = output.CreateEntry(entry.FullName).Open();
            if (entry.FullName != "objects.json")
            {
                from.CopyTo(to);
                continue;
            }
            var text = new StreamReader(from, Encoding.UTF8).ReadToEnd();
            var bytes = Encoding.UTF8.GetBytes(changeObjects(text));
            to.Write(bytes);
        }
        return root;
    }

    /// <summary>
    /// Empties what the test world itself keeps of a run: its log lines, the host's log lines and the calls
    /// of the recording screens. Each grows by a few dozen strings a level played.
    /// </summary>
    public void ForgetRecords()
    {
        lock (Lines) Lines.Clear();
        Frame.Host.Lines.Clear();
        RecordingScreenView.Calls.Clear();
    }

    public void Dispose()
    {
        Log.Sink = _oldSink;
        Frame.Dispose();
    }
}
