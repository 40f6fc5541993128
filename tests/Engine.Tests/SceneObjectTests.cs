namespace PicturePuzzle.Engine.Tests;

public class SceneObjectTests : EngineFixture
{
    private readonly List<string> _log = new();

    private Probe ProbeOn(GameObject obj, string tag)
    {
        var p = new Probe { tag = tag, log = _log };
        obj.With(p);
        return p;
    }

    [Fact]
    public void BehavioursWakeInSceneStartBeforeFirstUpdateAndUpdateInCreationOrder()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        ProbeOn(child, "b");   // created first
        ProbeOn(root, "a");
        root.Child(child);
        Assert.Empty(_log);    // detached objects are templates

        engine.Scene.Add(root);
        Assert.Equal(["a.awake", "b.awake"], _log);

        _log.Clear();
        engine.Step();
        Assert.Equal(["b.start", "a.start", "b.update", "a.update"], _log);
    }

    [Fact]
    public void InactiveObjectsWakeWhenFirstActivated()
    {
        var obj = new GameObject("Hidden").Active(false);
        ProbeOn(obj, "h");
        engine.Scene.Add(obj);
        engine.Step();
        Assert.Empty(_log);

        obj.SetActive(true);
        Assert.Equal(["h.awake"], _log);
        engine.Step();
        Assert.Equal(["h.awake", "h.start", "h.update"], _log.Where(l => l != "h.fixed"));
    }

    [Fact]
    public void ObjectsSwitchedOnAgainTellTheirAwakeBehavioursButNotThoseStillOff()
    {
        var parent = new GameObject("Parent").Active(false);
        var child = new GameObject("Child");
        var off = new GameObject("Off").Active(false);
        ProbeOn(parent, "p");
        ProbeOn(child, "c");
        ProbeOn(off, "o");
        engine.Scene.Add(parent.Child(child).Child(off));

        parent.SetActive(true);
        Assert.Equal(["p.awake", "c.awake"], _log);

        _log.Clear();
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["p.enable", "c.enable"], _log);

        _log.Clear();
        off.SetActive(true);
        Assert.Equal(["o.awake"], _log);
        off.SetActive(false);
        child.SetActive(false);
        child.SetActive(true);
        Assert.Equal(["o.awake", "c.enable"], _log);
    }

    [Fact]
    public void FixedTicksRunFiftyTimesPerSecondFromAccumulatedTime()
    {
        var obj = engine.Scene.Add(new GameObject("Ticker"));
        ProbeOn(obj, "t");
        engine.Step(0);
        engine.Run(1f, 1 / 60f);
        Assert.InRange(_log.Count(l => l == "t.fixed"), 49, 50);
        _log.Clear();
        engine.Step(0.1f);
        Assert.Equal(5, _log.Count(l => l == "t.fixed"));
    }

    [Fact]
    public void DestroyMarksTheSubtreeDeadAtOnceAndDetachesAtFrameEnd()
    {
        var root = engine.Scene.Add(new GameObject("Root"));
        var child = new GameObject("Child");
        root.Child(child);
        var probe = ProbeOn(child, "c");

        root.Destroy();

        Assert.True(root.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(probe.IsDestroyed);
        Assert.Contains("c.destroy", _log);
        Assert.Contains(root, engine.Scene.Roots);
        engine.Step();
        Assert.DoesNotContain(root, engine.Scene.Roots);
        Assert.DoesNotContain("c.update", _log);
    }

    [Fact]
    public void ComponentsAreFoundByTypeInChildrenAndByPath()
    {
        var root = new GameObject("Root").Child(
            new GameObject("Panel").Child(new GameObject("Title").With(new Label()).Active(false)));

        Assert.Null(root.GetComponentInChildren<Label>());
        Assert.NotNull(root.GetComponentInChildren<Label>(includeInactive: true));
        Assert.Same(root.Find("Panel/Title"), root.GetComponentInChildren<Label>(true)!.GameObject);
        Assert.Null(root.Find("Panel/Missing"));

        var label = root.Find("Panel/Title")!.GetComponent<Label>()!;
        GameObject.Destroy(label);
        Assert.Null(root.Find("Panel/Title")!.GetComponent<Label>());
        Assert.True(label.IsDestroyed);
    }

    [Fact]
    public void AFailingBehaviourIsReportedAndTheFrameGoesOn()
    {
        var obj = engine.Scene.Add(new GameObject("Obj"));
        obj.With(new Throwing());
        ProbeOn(obj, "ok");

        engine.Step();
        engine.Step();

        Assert.Equal(2, reported.Count);
        Assert.Equal(2, _log.Count(l => l == "ok.update"));
    }

    [Fact]
    public void PauseAndFocusReachBehavioursAndStopTheFrameWhenNotRunningInBackground()
    {
        var obj = engine.Scene.Add(new GameObject("Obj"));
        ProbeOn(obj, "p");
        loop.RunInBackground = false;
        engine.Step();

        engine.Window.IsMinimized = true;
        engine.Step();
        engine.Window.IsFocused = false;
        engine.Step();
        var updates = _log.Count(l => l == "p.update");
        engine.Step(5);
        Assert.Equal(updates, _log.Count(l => l == "p.update"));

        engine.Window.IsMinimized = false;
        engine.Window.IsFocused = true;
        engine.Step();
        Assert.Contains("p.pause:True", _log);
        Assert.Contains("p.pause:False", _log);
        Assert.Contains("p.focus:False", _log);
        Assert.True(loop.Time.DeltaTime < 1);
    }

    [Theory]
    // minimised before the exit: the going-to-background work has already run
    [InlineData(false)]
    [InlineData(true)]
    public void ExitDoesTheBackgroundWorkThenTheQuitWorkOnceAndWritesTheSettings(bool minimised)
    {
        var obj = engine.Scene.Add(new GameObject("Obj"));
        ProbeOn(obj, "p");
        obj.With(new ThrowingOnQuit());
        engine.Step();
        engine.Window.IsMinimized = minimised;
        engine.Step();
        loop.Settings.SetInt("kept", 7);
        loop.Exiting += () => _log.Add("exiting");

        loop.SendToBackground();
        Assert.True(loop.QuitRequested);
        Assert.Equal(minimised, engine.Window.IsMinimized);
        loop.Exit();
        loop.Exit();

        // One trip to the background either way, then the quit work.
        Assert.Equal(["p.pause:True", "p.quit", "exiting"], _log.Where(l => l is "p.pause:True" or "p.quit" or "exiting"));
        Assert.Single(reported);
        Assert.Equal(7, new StoredSettings(loop.Settings.Path).GetInt("kept"));
    }

    private sealed class ThrowingOnQuit : Behaviour
    {
        protected internal override void OnApplicationQuit() => throw new IOException("disk gone");
    }

    private sealed class Throwing : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
