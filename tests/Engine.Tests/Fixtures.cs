/*
 * Holds what the engine tests share: a temporary folder, a base class that runs a headless engine
 * over it, a helper that lays out image boxes, and a component that logs its callbacks. Exceptions
 * raised by the loop are collected in a list and do not fail a test by themselves, so a test that
 * cares about them has to look there.
 */
using System.Numerics;
using PicturePuzzle.Engine.Headless;

// The loop, the log switch and the file hooks are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace PicturePuzzle.Engine.Tests;

public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The fresh GUID gives each instance its own folder, so files left by another test or run
        // are not picked up.
        path = Path.Combine(Path.GetTempPath(), "pp-engine-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
    }

    public string path { get; }

    public void Dispose()
    {
        // An IOException, such as one for a file still in use, leaves the folder behind and does
        // not fail the test.
        try { Directory.Delete(path, true); }
        catch (IOException) { }
    }
}

/// <summary>A headless engine over a temporary persistent folder.</summary>
public class EngineFixture : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the path exists when the engine is
    /// created over it.
    /// </summary>
    protected readonly TempFolder folder = new();
    protected readonly HeadlessEngine engine;
    protected readonly List<Exception> reported = new();

    protected EngineFixture()
    {
        engine = new HeadlessEngine(folder.path);
        engine.Loop.ExceptionRaised += reported.Add;
    }

    protected EngineLoop loop => engine.Loop;

    public virtual void Dispose()
    {
        // The engine is disposed first because it was opened over the folder that is deleted next.
        engine.Dispose();
        folder.Dispose();
    }

    /// <summary>A box of the given canvas rect (centre, size) with an image, under a parent.</summary>
    protected static GameObject Box(string name, GameObject parent, Vector2 centre, Vector2 size, float alpha = 1)
    {
        // The centre is an offset from the parent's centre: size 200 at x = 50 covers -50 to 150.
        var box = new GameObject(name) { Rect = RectLayout.Anchored(Anchor.Centre, (size.X, size.Y), (centre.X, centre.Y)) }
            .With(new Image { Color = Color.White.WithAlpha(alpha) });
        parent.Child(box);
        return box;
    }
}

/// <summary>Records the callbacks it gets, in order, into a shared list.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// Replace this with one list for several probes to see their callbacks interleaved; the tag
    /// then tells them apart.
    /// </summary>
    public List<string> log = new();
    public string tag = "";

    protected internal override void Awake() => log.Add(tag + ".awake");
    protected internal override void Start() => log.Add(tag + ".start");
    protected internal override void Update() => log.Add(tag + ".update");
    protected internal override void FixedUpdate() => log.Add(tag + ".fixed");
    protected internal override void OnDestroy() => log.Add(tag + ".destroy");
    protected internal override void OnEnable() => log.Add(tag + ".enable");
    protected internal override void OnApplicationPause(bool paused) => log.Add(tag + ".pause:" + paused);
    protected internal override void OnApplicationFocus(bool focused) => log.Add(tag + ".focus:" + focused);
    protected internal override void OnApplicationQuit() => log.Add(tag + ".quit");
}
