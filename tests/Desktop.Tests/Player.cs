using System.Numerics;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// Plays the real game in the window as a player would: taps and drags with a scripted pointer at
/// places found from the game's own objects through the engine camera. Runs on the window thread.
/// </summary>
internal sealed class Player
{
    private readonly DesktopHost _host;

    public Player(DesktopHost host, GameApp game, ScriptedInput pointer)
    {
        _host = host;
        this.game = game;
        this.pointer = pointer;
    }

    public DesktopHost host => _host;
    public GameApp game { get; }
    public ScriptedInput pointer { get; }
    public Camera camera => game.Loop.Camera;

    /// <summary>Forgets the statics one run of the game leaves behind, so the next run starts as a fresh process.</summary>
    public static void ForgetTheRun() => GameReset.All();

    /// <summary>
    /// A new run of the game on the folder with a scripted pointer, once its first level plays and the
    /// loading screen has faded and the deck slid in. The caller disposes <see cref="game"/>.
    /// </summary>
    /// <param name="windowPointer">The game reads the window's own pointer, for real X events, instead of the scripted one.</param>
    public static Player InFirstLevel(DesktopHost host, string folder, bool windowPointer = false)
    {
        ForgetTheRun();
        var pointer = new ScriptedInput(host.Input);
        var game = windowPointer ? GameApp.Start(host, folder) : GameApp.Start(host, pointer, folder);
        try
        {
            var player = new Player(host, game, pointer);
            Assert.True(player.RunUntil(IsPlaying, 30), "the first level never started");
            player.Frames(150);
            return player;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) _host.StepFrame(game, 1 / 60f);
    }

    /// <summary>Frames paced in wall time, so X events sent just before reach the window's next polls.</summary>
    public void Settle(int frames = 3)
    {
        for (var i = 0; i < frames; i++)
        {
            Thread.Sleep(15);
            Frames(1);
        }
    }

    /// <summary>
    /// Presses on a deck piece with real X events, lifts it straight up (the lift wants half a world unit
    /// within 45 degrees of up) and carries it to the target, still held; the caller lets go.
    /// </summary>
    public void XLiftAndCarry(Vector2 start, Vector2 target)
    {
        XInput.MoveTo(start.X, start.Y);
        Settle(2);
        XInput.ButtonDown();
        Settle(3);
        for (var i = 1; i <= 6; i++)
        {
            XInput.MoveTo(start.X, start.Y - 8 * i);
            Settle(1);
        }
        for (var i = 1; i <= 12; i++)
        {
            var p = Vector2.Lerp(start - new Vector2(0, 48), target, i / 12f);
            XInput.MoveTo(p.X, p.Y);
            Settle(1);
        }
    }

    /// <summary>Steps frames (letting bundle threads run) until the condition holds; false on time-out.</summary>
    public bool RunUntil(Func<bool> condition, float seconds = 20)
    {
        var frames = (int)(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            _host.StepFrame(game, 1 / 60f);
            if (i % 4 == 0) Thread.Sleep(1);
        }
        return condition();
    }

    public static GameEntity? Screen(EScreenState state) =>
        C.Game.GetGroup(GameMatcher.AllOf(GameMatcher.Screen, GameMatcher.Instance)).GetEntities()
            .FirstOrDefault(e => e.screen.screen == state && !e.isHideScreen);

    public static bool IsLoading => C.Game.hasServices && C.Services.ScreenService.IsLoadingShowing();

    /// <summary>Until the level is built, its section started and its deck dealt.</summary>
    public static bool IsPlaying() =>
        C.Game.hasServices && C.Game.levelEntity is { isSectionCompleted: true }
        && C.Game.GetGroup(GameMatcher.DeckPiece).Count > 0 && LevelController.I is { IsCurrent: true };

    /// <summary>The on-screen box of an object (x, y of its top-left corner).</summary>
    public Rect ScreenBox(GameObject obj)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        obj.Transform.GetWorldCorners(corners);
        var a = camera.WorldToScreen(corners[0]);
        var b = camera.WorldToScreen(corners[2]);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>The active object of that name under the scene's roots, last in draw order wins.</summary>
    public GameObject? FindActive(string name)
    {
        GameObject? found = null;
        foreach (var root in game.Loop.Scene.Roots) Walk(root.Transform, name, ref found);
        return found;
    }

    private static void Walk(RectTransform t, string name, ref GameObject? found)
    {
        if (t.GameObject.IsDestroyed || !t.GameObject.ActiveSelf) return;
        if (t.GameObject.Name == name) found = t.GameObject;
        foreach (var child in t.Children) Walk(child, name, ref found);
    }

    public void Tap(Vector2 screen)
    {
        pointer.PointerPosition = screen;
        Frames(2);
        pointer.down = true;
        Frames(2);
        pointer.down = false;
        Frames(2);
    }

    /// <summary>Taps the middle of the named active object; fails when it is not on screen.</summary>
    public void Tap(string objectName)
    {
        var obj = FindActive(objectName) ?? throw new Xunit.Sdk.XunitException("no active " + objectName + " to tap");
        var box = ScreenBox(obj);
        Tap(new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2));
    }

    public GameEntity BoardPieceOf(GameEntity deck) =>
        C.Game.GetEntitiesWithPiece(deck.deckPiece.index).First(e => e.isEnabled && e.hasPiece);

    /// <summary>Where the board piece's place (and its outline) is drawn on screen now.</summary>
    public Vector2 PlaceOnScreen(GameEntity board) => camera.WorldToScreen(MatchSystem.PlaceOf(board));

    /// <summary>
    /// Presses on the deck piece, moves up until it lifts, carries it so it settles on its board
    /// place (the piece rides above the pointer by the level's offset) and lets go.
    /// </summary>
    public void DragToItsPlace(GameEntity deck)
    {
        var board = BoardPieceOf(deck);
        var box = ScreenBox(deck.view.value.GameObject);
        var start = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
        var target = PlaceOnScreen(board) + new Vector2(0, C.Config.levelConfig.pieceYOffset * camera.PixelsPerWorldUnit);

        pointer.PointerPosition = start;
        Frames(2);
        pointer.down = true;
        Frames(3);
        // Straight up first: the lift wants half a world unit within 45 degrees of up.
        for (var i = 1; i <= 6; i++)
        {
            pointer.PointerPosition = start - new Vector2(0, 8 * i);
            Frames(1);
        }
        var from = pointer.PointerPosition;
        for (var i = 1; i <= 20; i++)
        {
            pointer.PointerPosition = Vector2.Lerp(from, target, i / 20f);
            Frames(1);
        }
        Frames(60);
        pointer.down = false;
        Frames(3);
    }

    /// <summary>Deck pieces of the current section whose middle lies inside the window, left to right.</summary>
    /// <summary>
    /// Waits until a dealt piece has slid into the deck strip and rests inside the window (its middle below
    /// the given share of the window's height), and returns it.
    /// </summary>
    public GameEntity RestingDeckPiece(float below)
    {
        bool InStrip(GameEntity d)
        {
            var b = ScreenBox(d.view.value.GameObject);
            return b.Y + b.Height / 2 > WindowFixture.Height * below && b.Y + b.Height / 2 < WindowFixture.Height;
        }
        Assert.True(RunUntil(() => PlayableDeckPieces().Any(InStrip), 5), "no deck piece came to rest in the strip");
        Frames(30);
        return PlayableDeckPieces().First(InStrip);
    }

    public List<GameEntity> PlayableDeckPieces()
    {
        var level = C.Game.levelEntity;
        if (level is not { hasLevelSectionIndex: true }) return [];
        var section = level.levelSectionIndex.value;
        var size = camera.ScreenSize;
        return C.Game.GetGroup(GameMatcher.DeckPiece).GetEntities()
            .Where(d => d.isEnabled && !d.hasMatched && d.hasView && d.deckPiece.sectionIndex == section && !d.isOutOfScrollItem)
            .Select(d => (d, box: ScreenBox(d.view.value.GameObject)))
            .Where(p => p.box.X + p.box.Width / 2 > 10 && p.box.X + p.box.Width / 2 < size.X - 10 && p.box.Y + p.box.Height / 2 < size.Y)
            .OrderBy(p => p.box.X)
            .Select(p => p.d)
            .ToList();
    }
}
