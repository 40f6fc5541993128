using System.Globalization;

public sealed class LoadingScreenFollowsTheDownload : IDisposable
{
    private readonly DialogWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void ItStartsAtZeroWithoutABarAndASecondBindingReplacesTheFirst()
    {
        var screens = C.Services.ScreenService;
        var view = _w.Shown<LoadingFastView>(screens.OpenLoading()!);
        Assert.Null(screens.OpenLoading());
        Assert.Equal("Loading 0%", view.ProgressText!.Text);
        Assert.False(view.Slider!.GameObject.ActiveSelf);

        var first = new ProgressNotifier();
        var second = new ProgressNotifier();
        view.SetLoading(first);
        view.SetLoading(second);
        first.Report(0.9f);
        second.Report(0.5f);

        Assert.True(view.Slider.GameObject.ActiveSelf);
        Assert.Equal(0.5f, view.Slider.Value);
        Assert.Equal("Loading " + 0.5f.ToString("P", CultureInfo.CurrentCulture), view.ProgressText.Text);
    }
}

public sealed class AFadingLoadingScreenLetsTapsThrough : IDisposable
{
    private readonly DialogWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void OnceItHidesTheScreenUnderItTakesTheTap()
    {
        var screens = C.Services.ScreenService;
        var view = _w.Shown<LoadingFastView>(screens.OpenLoading()!);
        var engine = _w.World.Engine;
        var centre = engine.Camera.WorldToScreen(view.Transform.Position);
        Assert.Same(view, engine.Loop.CanvasRenderer.Raycast(centre)?.GameObject.GetComponentInParent<LoadingFastView>());

        screens.HideLoading();
        _w.World.Step();

        // Still drawn while it fades out, but no longer a target.
        Assert.True(view.GameObject.ActiveInHierarchy);
        var hit = engine.Loop.CanvasRenderer.Raycast(centre);
        Assert.NotSame(view, hit?.GameObject.GetComponentInParent<LoadingFastView>());
    }
}

public sealed class AHidingLoadingScreenFadesUntilItGoes : IDisposable
{
    private readonly DialogWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void EveryFrameOfItsFadeAfterTheHoldIsFainterThanTheLast()
    {
        var screens = C.Services.ScreenService;
        var view = _w.Shown<LoadingFastView>(screens.OpenLoading()!);
        _w.World.Run(ScreenService.LoadingShowDuration);
        var group = view.GetComponent<CanvasGroup>()!;

        screens.HideLoading();
        var alphas = new List<float>();
        for (var frame = 0; frame < 200 && !view.IsDestroyed && view.GameObject.ActiveInHierarchy; frame++)
        {
            _w.World.Step();
            alphas.Add(group.Alpha);
        }

        // 60 frames a second: the fade holds for its first 0.2 s, then moves on every frame until the screen goes
        // (a few frames of nothing to show may be left while the screen is taken down; the old fade left 15 to 25).
        Assert.True(alphas.Count >= ScreenService.LoadingHideDuration * 60 * 0.9, "the hide lasted " + alphas.Count + " frames");
        var goneAt = alphas.FindIndex(a => a <= 0);
        var last = goneAt < 0 ? alphas.Count - 1 : goneAt;
        var trace = string.Join(" ", alphas.Select(a => a.ToString("0.00", CultureInfo.InvariantCulture)));
        Assert.True(alphas.Count - 1 - last <= 8, "the fade ended at frame " + goneAt + " of " + alphas.Count + ": " + trace);
        // The hold ends a frame or so after the hide begins, as the view hears of it.
        var fading = alphas.FindIndex(a => a < 1);
        Assert.InRange(fading, 1, 18);
        for (var i = fading + 1; i <= last; i++)
            Assert.True(alphas[i] < alphas[i - 1], $"frame {i} of the hide: alpha {alphas[i]} after {alphas[i - 1]}: " + trace);
    }
}
