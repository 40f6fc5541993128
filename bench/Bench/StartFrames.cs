/*
 * Runs the game in its window until a given number of seconds after the process start, then prints
 * its slow frames. Run wraps the game in a Recorder, which calls one closure before each frame and
 * the closure that one returns after it. The first snapshots the counters and lets TapProbe move
 * the pointer; the second lets the probe look for a response and returns the differences. The rows
 * are kept in a list and judged only after the game is disposed.
 */
using System.Diagnostics;
using System.Numerics;
using PicturePuzzle.Desktop;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Bench;

/// <summary>
/// One start of the real game in its window, timed frame by frame from the process start: every gap
/// between frames over 40 ms, what the frame did and whether it presented, and the first picture.
/// </summary>
public static class StartFrames
{
    /// <summary>
    /// Packs three counts into one number, so a difference reads by digits. A collection of an
    /// older generation also counts for the younger ones: one of generation 2 adds 10101, one of
    /// generation 0 adds 1.
    /// </summary>
    private static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(1) * 100 + GC.CollectionCount(2) * 10000;

    /// <summary>
    /// Every 0.15 s once the gallery's tiles are on show, presses the top-left tile for 0.1 s, then slides off
    /// and lets go (no click): how long from the press until a presented frame shows the tile pressed.
    /// </summary>
    private sealed class TapProbe(IInputSource keys, Func<double> now) : IInputSource
    {
        private bool _down;
        /// <summary>
        /// A negative _pressedAt means no press is under way; it stays set through the slide and
        /// the release.
        /// </summary>
        private double _pressedAt = -1, _nextPress;
        private ButtonView? _button;
        /// <summary>
        /// Set by a seen response or by the time-out, so a press gives one report line at most.
        /// </summary>
        private bool _answered;
        private int _slid;
        private GameObject? _tile;
        private Vector2 _pressPoint;
        public readonly List<string> Report = new();

        public Vector2 PointerPosition { get; private set; }
        public bool IsPointerDown(PointerButton button) => button == PointerButton.Left && _down;
        public void Poll() => keys.Poll();
        public bool IsKeyPressed(Key key) => keys.IsKeyPressed(key);
        public bool IsKeyDown(Key key) => keys.IsKeyDown(key);
        public string ReadTypedText() => "";
        public float Wheel => 0;

        /// <summary>
        /// Must run before the game's frame, which then sees the new pointer state. A press is held
        /// for 0.1 s, slid for four frames, released on the fifth and cleared on the next; another
        /// may follow 0.05 s later.
        /// </summary>
        public void BeforeFrame(GameApp game)
        {
            var t = now();
            if (_pressedAt >= 0)
            {
                if (t - _pressedAt < 0.1) return;
                if (_down)
                {
                    if (!_answered)
                    {
                        // Gathered before the slide starts, while the pointer is still where it
                        // pressed.
                        var hit = game.Loop.CanvasRenderer.Raycast(PointerPosition);
                        var blockers = new List<ModalBlocker>();
                        foreach (var root in game.Loop.Scene.Roots) root.GetComponentsInChildren(blockers);
                        var groups = new List<string>();
                        // Climbs from the button to its root, noting each CanvasGroup on the way.
                        for (var tr = _button?.Transform; tr != null; tr = tr.Parent)
                            if (tr.GameObject.GetComponent<CanvasGroup>() is { } g) groups.Add($"{tr.GameObject.Name}:{g.BlocksRaycasts}/{g.Alpha:0.00}");
                        Report.Add($"press at {_pressedAt:0.000} s: no pressed frame within 100 ms (locked {_button?.IsLocked()}, hit {hit?.GameObject.Name}, blockers {string.Join(",", blockers.Select(b => b.GameObject.Name + (b.IsDestroyed ? "(destroyed)" : "")))}, groups {string.Join(" ", groups)}, at {PointerPosition}, tile active {_tile?.ActiveInHierarchy}, hit after {game.Loop.CanvasRenderer.Raycast(_pressPoint)?.GameObject.Name})");
                    }
                    _answered = true;
                    // Slides away over a few frames, a drag, so letting go is no click.
                    if (++_slid <= 4)
                    {
                        PointerPosition += new Vector2(0, 60);
                        return;
                    }
                    // _pressedAt is left set, so the next call reaches the reset below and the
                    // game gets a frame with the pointer up.
                    _down = false;
                    return;
                }
                _pressedAt = -1;
                _nextPress = t + 0.05;
                return;
            }
            // Setting PROBE_OFF to 1 stops presses from starting, so the frames are timed without
            // them.
            if (t < _nextPress || !C.Game.hasServices || Environment.GetEnvironmentVariable("PROBE_OFF") == "1") return;
            var tile = FirstTile(game);
            if (tile == null) return;
            Span<Vector3> corners = stackalloc Vector3[4];
            tile.Transform.GetWorldCorners(corners);
            var camera = game.Loop.Camera;
            // The midpoint of corners 0 and 2 on screen: (100, 400) and (300, 200) give (200,
            // 300).
            var centre = (camera.WorldToScreen(corners[0]) + camera.WorldToScreen(corners[2])) / 2;
            // Tiles are laid out and slide in after they are made: only a tile on show is pressed.
            if (!camera.Viewport.Contains(centre)) return;
            PointerPosition = centre;
            // Falls back to the first button below the tile. If there is none, AfterFrame cannot
            // answer and the press is reported as a miss.
            _button = tile.GetComponent<ButtonView>() ?? Buttons(tile).FirstOrDefault();
            _tile = tile;
            // Kept apart because the slide changes PointerPosition.
            _pressPoint = PointerPosition;
            _down = true;
            _answered = false;
            _slid = 0;
            _pressedAt = t;
        }

        /// <summary>
        /// Runs after the game's frame, so the frame that first sees the press can already answer
        /// it.
        /// </summary>
        public void AfterFrame(bool presented)
        {
            if (!_down || _answered || _slid > 0 || !presented || _button == null) return;
            // The pressed look is recognised by the button's X scale dropping below 0.999; until
            // then later frames are checked.
            if (_button.Transform.LocalScale.X >= 0.999f) return;
            _answered = true;
            Report.Add($"press at {_pressedAt:0.000} s: pressed look presented after {(now() - _pressedAt) * 1000:0} ms (at {_pressPoint})");
        }

        private static List<ButtonView> Buttons(GameObject obj)
        {
            var list = new List<ButtonView>();
            obj.GetComponentsInChildren(list);
            return list;
        }

        /// <summary>
        /// Returns the first active tile in the order the scene is walked, without comparing
        /// positions, or null, in which case the next frame tries again.
        /// </summary>
        private static GameObject? FirstTile(GameApp game)
        {
            var views = new List<MenuItemView>();
            foreach (var root in game.Loop.Scene.Roots) root.GetComponentsInChildren(views);
            return views.Where(v => v.GameObject.ActiveInHierarchy).Select(v => v.GameObject).FirstOrDefault();
        }
    }

    /// <summary>CPU time of the calling thread (user and system), from /proc.</summary>
    private static double ThreadCpuSeconds()
    {
        // The thread's name stands in parentheses and may itself contain spaces or a bracket, so
        // splitting starts after the last one.
        var stat = File.ReadAllText("/proc/thread-self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // With the first two fields cut off, 11 and 12 are user and system time in ticks of 1/100
        // s: 12 and 3 give 0.15 s, and nothing under 10 ms shows.
        return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
    }

    private sealed class Recorder(Func<Func<(int, int, bool, string)>> around, IFrameHost inner, Func<double> now, double seconds,
        List<(double at, double work, int presented, int gc, bool loading, string screen)> frames) : IFrameHost
    {
        public void Frame(float deltaSeconds)
        {
            // Called before the clocks are read, so the probe's own work is not charged to the
            // frame.
            var after = around();
            var cpu = ThreadCpuSeconds();
            var start = now();
            inner.Frame(deltaSeconds);
            var work = now() - start;
            // A CPU figure well below the frame's time means this thread spent the rest waiting or
            // not scheduled.
            if (work > 0.08) Console.WriteLine($"{start:0.000} s: a {work * 1000:0} ms frame, {(ThreadCpuSeconds() - cpu) * 1000:0} ms of it on the main thread's CPU");
            var (presented, gc, loading, screens) = after();
            frames.Add((start, work, presented, gc, loading, screens));
        }

        /// <summary>
        /// The limit is compared with time since the process start, so opening the window uses up
        /// part of it.
        /// </summary>
        public bool QuitRequested => inner.QuitRequested || now() >= seconds;
    }

    public static void Run(string folder, double seconds)
    {
        // Converted to UTC to match UtcNow below; times therefore include the runtime's own start.
        var since = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double Now() => (DateTime.UtcNow - since).TotalSeconds;
        // A first run's privacy notice would hold the start; it is taken as accepted.
        if (!File.Exists(Path.Combine(folder, ProgressService.SaveFileName))) WindowCpuBenchmark.SeedAcceptedPrivacy(folder);
        using var host = DesktopHost.Open();
        var pointer = new TapProbe(host.Input, Now);
        var game = GameApp.Start(host, pointer, folder);
        var frames = new List<(double at, double work, int presented, int gc, bool loading, string screen)>();
        var renderer = game.Loop.CanvasRenderer;
        host.Run(new Recorder(() =>
        {
            var before = renderer.presentedCount;
            var gc = Collections();
            pointer.BeforeFrame(game);
            // A new closure for each frame, holding that frame's starting counts.
            return () =>
            {
                pointer.AfterFrame(renderer.presentedCount - before > 0);
                // Early frames run before the services exist, so they are recorded as not loading
                // and with no screens.
                var loading = C.Game.hasServices && C.Services.ScreenService.IsLoadingShowing();
                var screens = C.Game.hasServices
                    ? string.Join("+", C.Game.GetGroup(GameMatcher.AllOf(GameMatcher.Screen, GameMatcher.Instance)).GetEntities().Select(e => e.screen.screen + (e.isHideScreen ? "(hiding)" : "")))
                    : "";
                return (renderer.presentedCount - before, Collections() - gc, loading,
                    screens + $" paused {game.Loop.IsPaused} skipped {renderer.SkippedCount} drawn {renderer.DrawnCount} dt {game.Loop.Time.DeltaTime * 1000:0} udt {game.Loop.Time.UnscaledDeltaTime * 1000:0} scale {game.Loop.Time.TimeScale}");
            };
        }, game, Now, seconds, frames));
        game.Exit();
        game.Dispose();

        foreach (var line in pointer.Report) Console.WriteLine(line);
        // The index is -1 when nothing was presented, and the time then prints as NaN.
        var firstPicture = frames.FindIndex(f => f.presented > 0);
        Console.WriteLine($"first presented frame at {(firstPicture < 0 ? double.NaN : frames[firstPicture].at):0.000} s");
        double lastShown = -1;
        for (var i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            // Runs from the end of the last presented frame to the end of this one, and is zero
            // until something has been presented.
            var gapSincePresented = lastShown < 0 ? 0 : f.at + f.work - lastShown;
            // Measured from start to start, so it includes time spent between frames: starts at
            // 1.000 and 1.050 s give 50 ms.
            var interval = i == 0 ? 0 : f.at - frames[i - 1].at;
            // ALL_FRAMES holds a range in seconds, such as 2:3.5, within which every frame is
            // printed; outside it a frame must pass one of the slow limits.
            if (Environment.GetEnvironmentVariable("ALL_FRAMES") is { } range && f.at >= double.Parse(range.Split(':')[0]) && f.at <= double.Parse(range.Split(':')[1]) ||
                interval > 0.04 || (f.presented > 0 && gapSincePresented > 0.1) || f.work > 0.04)
                Console.WriteLine($"{f.at:0.000} s: interval {interval * 1000:0} ms, work {f.work * 1000:0} ms, presented {f.presented}, since last presented {gapSincePresented * 1000:0} ms, gc {f.gc}, loading {f.loading}, {f.screen}");
            // Updated after printing, so a presented frame's gap refers to the one before it.
            if (f.presented > 0) lastShown = f.at + f.work;
        }
    }
}
