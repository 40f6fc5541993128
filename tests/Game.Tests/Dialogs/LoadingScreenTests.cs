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
