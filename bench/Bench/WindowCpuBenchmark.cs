using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using PicturePuzzle.Desktop;
using PicturePuzzle.Engine;
using RL = Raylib_cs.Raylib;

namespace PicturePuzzle.Bench;

/// <summary>
/// The whole process's CPU per wall second while the real game runs in its window at its own frame
/// rate: a bare window library window presenting every frame and one presenting nothing, the first
/// run's privacy notice over the launch screen, the idle gallery, an idle level, the pause dialog over
/// it, a finished level with falling snow, one with waves, and a piece dragged round and round, as ratios to the bare window
/// presenting every frame, in one run; the two finished levels take turns with that bare window, and their
/// ratios are to its turns. With "whole" every changed frame of the game is drawn whole.
/// Not BenchmarkDotNet: the figure is the process's CPU time (the rasteriser's threads included)
/// over a stretch of real time. Needs a display (see bench/README.md).
/// </summary>
public static class WindowCpuBenchmark
{
    private const double MeasureSeconds = 10;
    private const int IdleLevel = 2;
    // Level 1 (the snowman) snows when finished; level 8 (the beach) has waves under the same lights.
    private const int SnowLevel = 1;
    private const int WaveLevel = 8;

    /// <summary>Reads the pointer from the script, keys from the window.</summary>
    private sealed class ScriptedPointer(IInputSource keys) : IInputSource
    {
        public Vector2 PointerPosition { get; set; }
        public bool down;
        public bool IsPointerDown(PointerButton button) => button == PointerButton.Left && down;
        public void Poll() => keys.Poll();
        public bool IsKeyPressed(Key key) => keys.IsKeyPressed(key);
        public bool IsKeyDown(Key key) => keys.IsKeyDown(key);
        public string ReadTypedText() => "";
        public float Wheel => 0;
    }

    /// <summary>Runs another frame host inside the host's own paced loop until a condition or a time-out.</summary>
    private sealed class Stretch(IFrameHost inner, Func<bool> done, double seconds, Action<double>? perFrame = null) : IFrameHost
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private double _last;
        public int frames;
        public double worstFrameMs;
        public int framesOver20Ms;

        public void Frame(float deltaSeconds)
        {
            var now = _clock.Elapsed.TotalSeconds;
            if (frames > 0)
            {
                var ms = (now - _last) * 1000;
                worstFrameMs = Math.Max(worstFrameMs, ms);
                if (ms > 20) framesOver20Ms++;
            }
            _last = now;
            frames++;
            perFrame?.Invoke(now);
            inner.Frame(deltaSeconds);
        }

        public bool QuitRequested => done() || _clock.Elapsed.TotalSeconds >= seconds;
    }

    /// <summary>The reference: the window library's own clear and present, none of our drawing in between.</summary>
    private sealed class EmptyFrame(bool draw) : IFrameHost
    {
        public void Frame(float deltaSeconds)
        {
            // Without a frame the host handles the window's events itself.
            if (!draw) return;
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(0xF7, 0xF3, 0xEC, 0xFF));
            RL.EndDrawing();
        }
    }

    /// <param name="reference">The bare window's cores in the same minutes, where it was measured in turns with the game.</param>
    private readonly record struct Figure(string name, double cores, double mainCores, double fps, int presented, int partial, double redrawn, double worstMs, int over20, double reference = 0);

    private static bool _whole;

    /// <param name="whole">Every changed frame of the game drawn whole.</param>
    /// <param name="only">Sessions to run ("notice", "first", "gallery", "snow"); none runs them all.</param>
    public static void Run(bool whole, IReadOnlyCollection<string> only)
    {
        _whole = whole;
        bool Wanted(string session) => only.Count == 0 || only.Contains(session);
        var figures = new List<Figure>();
        using var host = DesktopHost.Open();
        var folder = Directory.CreateTempSubdirectory("picturepuzzle-bench-").FullName;
        var firstRun = Directory.CreateTempSubdirectory("picturepuzzle-bench-first-").FullName;
        SeedAcceptedPrivacy(folder);
        try
        {
            figures.Add(Measure(host, "empty window drawing every frame", new EmptyFrame(true), null));
            figures.Add(Measure(host, "empty window drawing nothing", new EmptyFrame(false), null));

            // A first run: the privacy notice waits over the launch screen, whose squares bounce behind it.
            GameReset.All();
            if (Wanted("notice"))
            using (var game = Start(host, new ScriptedPointer(host.Input), firstRun))
            {
                Settle(host, game, () => PrivacyConsent.Current?.Dialog is { IsShowing: true });
                figures.Add(Measure(host, "privacy notice over the launch screen", game, game));
            }

            // First session: level 1 straight away, with the tutorial hand moving over it.
            GameReset.All();
            var pointer = new ScriptedPointer(host.Input);
            // Played unmeasured when left out: later sessions open the gallery only after a first one.
            using (var game = Start(host, pointer, folder))
            {
                Settle(host, game, IsPlaying);
                if (Wanted("first"))
                {
                    figures.Add(Measure(host, "level 1, tutorial hand", game, game));
                    figures.Add(MeasureDrag(host, game, pointer));
                }
            }

            // Later sessions open the gallery; from there, as if the player chose a level and tapped Play.
            if (Wanted("gallery"))
            using (var game = Session(host, folder))
            {
                figures.Add(Measure(host, "idle gallery", game, game));
                Open(host, game, IdleLevel);
                figures.Add(Measure(host, $"idle level {IdleLevel}", game, game));
                C.Game.Execute(EGameCommand.OpenPause, EScreenState.GameScreen);
                Settle(host, game, () => Screen(EScreenState.PauseScreen) != null);
                figures.Add(Measure(host, $"pause dialog over level {IdleLevel}", game, game));
            }
            if (Wanted("snow"))
            {
                figures.Add(MeasureFinished(host, folder, SnowLevel, "falling snow"));
                figures.Add(MeasureFinished(host, folder, WaveLevel, "waves"));
            }
            GameReset.All();
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
            try { Directory.Delete(firstRun, recursive: true); } catch (IOException) { }
        }

        var empty = figures[0].cores;
        static string PerSecond(int count) => count < 0 ? "-" : (count / MeasureSeconds).ToString("0.0");
        Console.WriteLine();
        Console.WriteLine(_whole ? "Every changed frame drawn whole:" : "Changed frames drawn in part:");
        Console.WriteLine($"| Case | CPU (cores) | of it the game's thread | Ratio to the window drawing every frame | Frames per second | Presented per second | Drawn in part per second | Window share drawn per presented frame | Worst frame (ms) | Frames over 20 ms | The window drawing every frame, in turns with the case (cores) |");
        Console.WriteLine($"|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var f in figures)
            Console.WriteLine($"| {f.name} | {f.cores:0.000} | {f.mainCores:0.000} | {f.cores / (f.reference > 0 ? f.reference : empty):0.00} | {f.fps:0.0} | {PerSecond(f.presented)} | {PerSecond(f.partial)} | {(f.redrawn < 0 ? "-" : f.redrawn.ToString("0.00"))} | {f.worstMs:0.0} | {f.over20} | {(f.reference > 0 ? f.reference.ToString("0.000") : "-")} |");
    }

    /// <summary>
    /// The bare window drawing every frame at the host's own pace until the process is ended: the
    /// reference that bench/real-game-cpu.sh measures from outside beside the real game.
    /// </summary>
    public static void RunBare()
    {
        using var host = DesktopHost.Open();
        host.Run(new Stretch(new EmptyFrame(true), () => false, double.PositiveInfinity));
    }

    /// <summary>A level played to its end by the developer's auto-match, in coarse frames, then its finished picture.</summary>
    private static Figure MeasureFinished(DesktopHost host, string folder, int level, string what)
    {
        using var game = Session(host, folder);
        Open(host, game, level);
        AutoMatch.Start();
        for (var i = 0; i < 60 * 20 * 4 && C.Game.levelEntity is not { isLevelCompleted: true }; i++) host.StepFrame(game, 1 / 20f);
        if (C.Game.levelEntity is not { isLevelCompleted: true }) throw new InvalidOperationException("auto-match did not finish the level");
        host.Run(new Stretch(game, () => false, 3));
        return MeasureBeside(host, $"level {level} finished, {what}", game);
    }

    private static GameApp Start(DesktopHost host, IInputSource input, string folder)
    {
        var game = GameApp.Start(host, input, folder);
        if (_whole) SetProperty(game, "RedrawOnlyChanges", false);
        return game;
    }

    private static GameApp Session(DesktopHost host, string folder)
    {
        GameReset.All();
        var game = Start(host, new ScriptedPointer(host.Input), folder);
        Settle(host, game, () => Screen(EScreenState.MenuScreen) != null && !C.Services.ScreenService.IsLoadingShowing());
        return game;
    }

    private static void Open(DesktopHost host, GameApp game, int number)
    {
        var desc = C.Services.ProgressService.LevelDescs[number - 1];
        C.Game.ReplaceLevel(desc.id, desc);
        new PlayButtonCommand().Execute(C.Services, EScreenState.MenuScreen, null);
        Settle(host, game, () => IsPlaying() && C.Game.GetGroup(GameMatcher.LoadingScreen).Count == 0);
    }

    private static void Settle(DesktopHost host, GameApp game, Func<bool> ready)
    {
        host.Run(new Stretch(game, ready, 40));
        if (!ready()) throw new InvalidOperationException("the game did not reach the screen to measure");
        // Screens fade in, decks slide in, pictures arrive.
        host.Run(new Stretch(game, () => false, 6));
    }

    private static Figure Measure(DesktopHost host, string name, IFrameHost frame, GameApp? game, Action<double>? perFrame = null)
    {
        var figure = Slice(host, frame, game, MeasureSeconds, perFrame).ToFigure(name, host.Renderer.ScreenSize);
        Console.WriteLine($"{name}: {figure.cores:0.000} cores, {figure.fps:0.0} fps, worst frame {figure.worstMs:0.0} ms");
        return figure;
    }

    private const int Turns = 5;
    private const double TurnSeconds = MeasureSeconds / Turns;

    /// <summary>
    /// The game and the bare window drawing every frame in turns of two seconds, so that the machine's
    /// drift from one minute to the next weighs on both alike; the game's figure carries the reference of
    /// the same turns. Back from the bare window, the game draws whole once and settles, uncounted.
    /// </summary>
    private static Figure MeasureBeside(DesktopHost host, string name, GameApp game)
    {
        Tally ours = default, bare = default;
        for (var turn = 0; turn < Turns; turn++)
        {
            bare += Slice(host, new EmptyFrame(true), null, TurnSeconds);
            game.Loop.Redraw();
            host.Run(new Stretch(game, () => false, 0.25));
            ours += Slice(host, game, game, TurnSeconds);
        }
        var reference = bare.cpu / bare.wall;
        var figure = ours.ToFigure(name, host.Renderer.ScreenSize) with { reference = reference };
        Console.WriteLine($"{name}: {figure.cores:0.000} cores beside {reference:0.000} for the bare window in the same turns, {figure.fps:0.0} fps");
        return figure;
    }

    /// <summary>What a stretch of frames cost and showed; stretches add up.</summary>
    private readonly record struct Tally(double cpu, double main, double wall, int frames, int presented, int partial, long pixels, double worstMs, int over20)
    {
        public static Tally operator +(Tally a, Tally b) => new(a.cpu + b.cpu, a.main + b.main, a.wall + b.wall, a.frames + b.frames,
            a.presented + b.presented, a.partial + b.partial, a.pixels + b.pixels, Math.Max(a.worstMs, b.worstMs), a.over20 + b.over20);

        public Figure ToFigure(string name, Vector2 screen)
        {
            // The share of the window each presented frame drew, on average.
            var redrawn = presented <= 0 || pixels < 0 ? -1 : pixels / (double)presented / (screen.X * screen.Y);
            return new Figure(name, cpu / wall, main / wall, frames / wall, presented, partial, redrawn, worstMs, over20);
        }
    }

    private static Tally Slice(DesktopHost host, IFrameHost frame, GameApp? game, double seconds, Action<double>? perFrame = null)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu = process.TotalProcessorTime;
        var main = MainThreadSeconds();
        var presented = Count(game, "presentedCount");
        var partial = Count(game, "PartialCount");
        var pixels = Pixels(game);
        var wall = Stopwatch.StartNew();
        var stretch = new Stretch(frame, () => false, seconds, perFrame);
        host.Run(stretch);
        var elapsed = wall.Elapsed.TotalSeconds;
        process.Refresh();
        return new Tally((process.TotalProcessorTime - cpu).TotalSeconds, MainThreadSeconds() - main, elapsed, stretch.frames,
            presented < 0 ? -1 : Count(game, "presentedCount") - presented,
            partial < 0 ? -1 : Count(game, "PartialCount") - partial,
            pixels < 0 ? -1 : Pixels(game) - pixels,
            stretch.worstFrameMs, stretch.framesOver20Ms);
    }

    /// <summary>Lifts the leftmost deck piece and carries it round a circle over the picture for the whole stretch.</summary>
    private static Figure MeasureDrag(DesktopHost host, GameApp game, ScriptedPointer pointer)
    {
        var camera = game.Loop.Camera;
        var deck = C.Game.GetGroup(GameMatcher.DeckPiece).GetEntities()
            .Where(d => d.isEnabled && !d.hasMatched && d.hasView && !d.isOutOfScrollItem)
            .OrderBy(d => d.view.value.GameObject.Transform.Position.X).First();
        Span<Vector3> corners = stackalloc Vector3[4];
        deck.view.value.GameObject.Transform.GetWorldCorners(corners);
        var start = (camera.WorldToScreen(corners[0]) + camera.WorldToScreen(corners[2])) / 2;
        pointer.PointerPosition = start;
        var lift = 0;
        host.Run(new Stretch(game, () => lift >= 12, 5, _ =>
        {
            pointer.down = lift >= 2;
            if (lift >= 4) pointer.PointerPosition = start - new Vector2(0, 8 * (lift - 3));
            lift++;
        }));
        var centre = camera.ScreenSize * new Vector2(0.5f, 0.4f);
        var figure = Measure(host, "dragging a piece", game, game, t =>
            pointer.PointerPosition = centre + 120 * new Vector2(MathF.Cos((float)t * 3), MathF.Sin((float)t * 3)));
        pointer.down = false;
        host.Run(new Stretch(game, () => false, 2));
        return figure;
    }

    // Read by name, so the same bench measures a build from before frames could be skipped or drawn in part.
    private static int Count(GameApp? game, string property) =>
        game?.Loop.CanvasRenderer.GetType().GetProperty(property, BindingFlags.Public | BindingFlags.Instance)?.GetValue(game.Loop.CanvasRenderer) as int? ?? -1;

    // The thread that runs the game's frames and issues the drawing; the rasteriser's threads are the rest.
    private static double MainThreadSeconds()
    {
        var stat = File.ReadAllText("/proc/thread-self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime, the 14th and 15th fields, in clock ticks of 1/100 s.
        return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
    }

    private static long Pixels(GameApp? game) =>
        game?.Loop.CanvasRenderer.GetType().GetProperty("RedrawnPixels", BindingFlags.Public | BindingFlags.Instance)?.GetValue(game.Loop.CanvasRenderer) as long? ?? -1;

    private static void SetProperty(GameApp game, string property, object value) =>
        game.Loop.CanvasRenderer.GetType().GetProperty(property, BindingFlags.Public | BindingFlags.Instance)?.SetValue(game.Loop.CanvasRenderer, value);

    private static bool IsPlaying() =>
        C.Game.hasServices && C.Game.levelEntity is { isSectionCompleted: true }
        && C.Game.GetGroup(GameMatcher.DeckPiece).Count > 0 && LevelController.I is { IsCurrent: true };

    private static GameEntity? Screen(EScreenState state) =>
        C.Game.GetGroup(GameMatcher.AllOf(GameMatcher.Screen, GameMatcher.Instance)).GetEntities()
            .FirstOrDefault(e => e.screen.screen == state && !e.isHideScreen);

    internal static void SeedAcceptedPrivacy(string folder)
    {
        var version = (int)new ScriptableGameConfig().adsConfig.privacyVersion;
        File.WriteAllText(Path.Combine(folder, ProgressService.SaveFileName),
            "{\"StringData\":[],\"IntData\":[{\"Key\":\"prv_v\",\"Value\":" + version + "}],\"FloatData\":[]," +
            "\"BoolData\":[{\"Key\":\"prv_acc\",\"Value\":true}]}");
    }
}
