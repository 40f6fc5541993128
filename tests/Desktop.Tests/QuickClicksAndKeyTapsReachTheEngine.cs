using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// Real X events through the window backend: a click or key tap whose press and release fall inside
/// one frame still reaches the engine, each one, however many come in a frame.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickClicksAndKeyTapsReachTheEngine(WindowFixture window)
{
    private sealed class Counter : Behaviour, IPointerDownHandler, IPointerClickHandler, IScrollHandler
    {
        public int downs, clicks, backs, quits;
        public float wheel;
        public void OnPointerDown(PointerEvent e) => downs++;
        public void OnPointerClick(PointerEvent e) => clicks++;
        public void OnScroll(PointerEvent e) => wheel += e.ScrollDelta;

        protected override void Update()
        {
            var input = GameObject.Scene!.Loop.Input;
            if (input.BackPressed) backs++;
            if (input.WentDown(Key.Q)) quits++;
        }
    }

    private static void Run(WindowFixture window, Action<DesktopHost, Counter, Func<Func<bool>, bool>> test)
    {
        var folder = Directory.CreateTempSubdirectory("picturepuzzle-input-").FullName;
        try
        {
            window.Run(() =>
            {
                var host = window.host;
                using var frame = new EngineRun(host, folder);
                var loop = frame.loop;
                var counter = new Counter();
                loop.Scene.Add(new GameObject("Canvas").With(new Canvas())
                    .Child(new GameObject("Button") { Rect = RectLayout.Fill }.With(new Image { Color = Scene.Paper }).With(counter)));
                host.StepFrame(frame, 1 / 60f);
                bool Until(Func<bool> condition)
                {
                    for (var i = 0; i < 120 && !condition(); i++)
                    {
                        host.StepFrame(frame, 1 / 60f);
                        Thread.Sleep(1);
                    }
                    return condition();
                }
                test(host, counter, Until);
            });
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void EveryQuickClickIsATap()
    {
        Assert.True(Engine.Raylib.RaylibInput.SeesEveryClick, "the backend's mouse button events are not reachable");
        Run(window, (host, counter, until) =>
        {
            // A second input source on the same window keeps the clicks coming.
            _ = new Engine.Raylib.RaylibInput();
            Assert.True(Engine.Raylib.RaylibInput.SeesEveryClick, "a second input source lost the mouse button events");
            for (var i = 1; i <= 4; i++)
            {
                XInput.Click(200 + 10 * i, 400);
                Assert.True(until(() => counter.clicks >= i), $"quick click {i} was lost ({counter.clicks} taps)");
            }
            // Two clicks between two frames are two taps.
            XInput.Click(250, 500, times: 2);
            Assert.True(until(() => counter.clicks >= 6), $"a double click gave {counter.clicks - 4} taps");
            // A held press is still a press, then a tap on release.
            XInput.MoveTo(260, 520);
            XInput.ButtonDown();
            Assert.True(until(() => counter.downs >= 7), "a held press did not reach the button");
            XInput.ButtonUp();
            Assert.True(until(() => counter.clicks >= 7), "the release of a held press made no tap");
            Assert.False(until(() => counter.clicks > 7), "a click was counted twice");
            Assert.Equal((7, 7), (counter.downs, counter.clicks));
            // A wheel notch is one unit down (the gallery turns a unit into a third of a row).
            XInput.WheelDown(270, 480, 1);
            Assert.True(until(() => counter.wheel != 0), "the wheel notch was lost");
            Assert.Equal(-1, counter.wheel);
        });
    }

    [Fact]
    public void EveryQuickKeyTapIsAPress()
    {
        Run(window, (host, counter, until) =>
        {
            XInput.MoveTo(270, 480);
            XInput.Focus();
            for (var i = 1; i <= 4; i++)
            {
                XInput.TapKeys("Escape");
                Assert.True(until(() => counter.backs >= i), $"quick Escape {i} was lost ({counter.backs} seen)");
            }
            XInput.TapKeys("q");
            Assert.True(until(() => counter.quits >= 1), "a quick Q was lost");
            Assert.Equal(4, counter.backs);
        });
    }
}
