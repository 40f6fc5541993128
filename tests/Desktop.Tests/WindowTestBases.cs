using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// A window test that runs the game on a data folder of its own: by default one in which an earlier run
/// already agreed to the privacy notice. When the test ends, the statics the game's runs left behind are
/// forgotten and the folder goes, so the next test starts as a fresh process would.
/// </summary>
[Collection(WindowCollection.Name)]
public abstract class GameWindowTest(WindowFixture fixture, string prefix, bool accepted = true) : IDisposable
{
    protected WindowFixture window { get; } = fixture;

    protected string folder { get; } = accepted ? PrivacyNotice.AcceptedFolder(prefix) : Directory.CreateTempSubdirectory(prefix).FullName;

    public virtual void Dispose()
    {
        window.Run(GameReset.All);
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The engine's own loop on the window, advanced by a manual clock: one sixtieth of a second a frame.</summary>
public sealed class EngineRun : IFrameHost, IDisposable
{
    public EngineRun(DesktopHost host, string folder)
    {
        loop = new EngineLoop(host.Renderer, host.Input, host.Audio, new AppFacts(folder), host.Window, clock);
    }

    public ManualClock clock { get; } = new();

    public EngineLoop loop { get; }

    public void Frame(float deltaSeconds)
    {
        clock.Advance(1 / 60.0);
        loop.RunFrame();
    }

    public void Dispose() => loop.Dispose();
}

/// <summary>A window test that draws straight through the renderer, mostly on the paper colour, and checks the screenshot's pixels.</summary>
[Collection(WindowCollection.Name)]
public abstract class DrawingTest(WindowFixture fixture)
{
    protected static readonly Rgba paper = Rgba.From(Scene.Paper);

    protected WindowFixture window { get; } = fixture;
}
