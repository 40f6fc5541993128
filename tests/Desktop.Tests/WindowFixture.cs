using System.Collections.Concurrent;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// One real window for the whole test run, on its own Xvfb display. GL wants every call on the thread
/// that made the context, so all work goes through <see cref="Run"/>, which executes on that thread.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private readonly VirtualDisplay _display;
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private readonly string _folder = Directory.CreateTempSubdirectory("picturepuzzle-window-").FullName;
    private DesktopHost? _host;
    private int _shots;

    public WindowFixture()
    {
        _display = VirtualDisplay.Start();
        _thread = new Thread(Pump) { IsBackground = true, Name = "window" };
        _thread.Start();
        try
        {
            // Games here draw only for a screenshot: the frames between are what make the suite slow.
            Run(() =>
            {
                _host = DesktopHost.Open(Width, Height, visible: true, targetFps: 0);
                _host.DrawGameFrames = false;
            });
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public DesktopHost host => _host ?? throw new InvalidOperationException("The window did not open.");

    /// <summary>Runs <paramref name="work"/> on the window's thread and waits for it; exceptions come back to the caller.</summary>
    public T Run<T>(Func<DesktopHost, T> work)
    {
        T result = default!;
        Run(() => result = work(host));
        return result;
    }

    public void Run(Action work)
    {
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try { work(); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }

    /// <summary>Draws one frame through the renderer, presents it and returns the decoded screenshot.</summary>
    public PngImage Capture(Color clear, Action<IRenderer> draw) => Run(host => Capture(host, clear, draw));

    /// <summary>The same inside <see cref="Run"/>, where what the frame draws with (textures, fonts, shaders) is made and disposed.</summary>
    public PngImage Capture(DesktopHost host, Color clear, Action<IRenderer> draw)
    {
        host.StepFrame(clear, draw);
        return Screenshot(host);
    }

    /// <summary>Screenshot of the frame just presented; call on the window thread (inside <see cref="Run"/>).</summary>
    public PngImage Screenshot(DesktopHost host)
    {
        var path = Path.Combine(_folder, $"shot-{Interlocked.Increment(ref _shots):D3}.png");
        host.Screenshot(path);
        return PngImage.Decode(File.ReadAllBytes(path));
    }

    private void Pump()
    {
        foreach (var work in _work.GetConsumingEnumerable()) work();
    }

    public void Dispose()
    {
        if (_host != null) Run(() => _host.Dispose());
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
        _display.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
