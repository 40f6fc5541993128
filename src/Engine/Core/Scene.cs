/*
 * Holds the root objects and drives the callbacks of registered behaviours, reporting exceptions
 * to the loop so that one failure does not stop the rest. Changes are deferred to keep the lists
 * steady while they are walked: new behaviours wait in a pending list until the next merge,
 * removed ones leave an empty slot, and destroyed objects are queued for detaching. RunUpdate and
 * the broadcasts merge the pending list first; EndFrame carries out the detaching and closes the
 * empty slots.
 */
namespace PicturePuzzle.Engine;

/// <summary>
/// The live object tree of one loop: its roots in order, and the behaviours that get callbacks,
/// kept in creation order so updates run in a stable order.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Behaviour?> _behaviours = new();
    private readonly List<Behaviour> _pending = new();
    private readonly List<GameObject> _detach = new();
    /// <summary>
    /// Number of null slots in the behaviour list, so EndFrame can skip compaction when there are
    /// none.
    /// </summary>
    private int _holes;

    internal Scene(EngineLoop loop)
    {
        this.Loop = loop;
    }

    public EngineLoop Loop { get; }
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Adds a detached object as a new root (last in draw order).</summary>
    public GameObject Add(GameObject obj)
    {
        if (obj.Scene == this) return obj;
        if (obj.IsDestroyed) throw new InvalidOperationException("Cannot add destroyed " + obj.Name + " to the scene.");
        // Keeps the world placement. For an object from a detached tree this touches no root list,
        // so the add below is what makes it a root.
        if (obj.Transform.Parent != null) obj.Transform.SetParent(null, true);
        _roots.Add(obj);
        // Must precede the awaking, which runs each callback through the object's scene.
        obj.SetSceneRecursive(this);
        if (obj.ActiveInHierarchy) GameObject.AwakeTree(obj);
        return obj;
    }

    /// <summary>A root or descendant by path: "Canvas/Screens/Menu".</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var head = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            // Destroyed roots stay in the list until the end of the frame, so they are skipped
            // here. When several roots share a name, the search goes on to the next if the rest of
            // the path is not found under this one.
            if (root.IsDestroyed || root.Name != head) continue;
            if (slash < 0) return root;
            var found = root.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    internal void AddRootRaw(GameObject obj) => _roots.Add(obj);
    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);
    internal int RootIndex(GameObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(GameObject obj, int index)
    {
        _roots.Remove(obj);
        // Clamped against the count after removal: with 3 roots, an index of 5 becomes 2, the last
        // place.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        RectTransform.Touch();
    }

    internal void Register(Behaviour b)
    {
        // The flag keeps a behaviour from being queued twice and lets Unregister return early for
        // one that is not listed.
        if (b.Registered) return;
        b.Registered = true;
        _pending.Add(b);
    }

    internal void Unregister(Behaviour b)
    {
        if (!b.Registered) return;
        b.Registered = false;
        if (_pending.Remove(b)) return;
        var i = _behaviours.IndexOf(b);
        if (i < 0) return;
        // The slot is emptied rather than removed, because an update loop may be running and
        // removal would shift later behaviours past its index.
        _behaviours[i] = null;
        _holes++;
    }

    internal void DetachLater(GameObject obj) => _detach.Add(obj);

    /// <summary>Runs one callback of a component; a failure is reported and the others go on.</summary>
    internal void Guard(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Loop.ReportException(e);
        }
    }

    internal void RunUpdate()
    {
        MergePending();
        var list = _behaviours;
        // Behaviours registered by a callback go to the pending list, so they are first started
        // and updated in the next run.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            // One that is inactive or disabled now is not marked as started, so its Start is put
            // off until a run that finds it active.
            if (b == null || b.Started || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            try { b.Start(); }
            catch (Exception e) { Loop.ReportException(e); }
        }
        // A second pass, so the behaviours due to start in this run have all had Start called
        // before the first Update. Slots are read again because a callback may have emptied them.
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b == null || !b.Started || !b.IsActiveAndEnabled) continue;
            try { b.Update(); }
            catch (Exception e) { Loop.ReportException(e); }
        }
    }

    internal void RunFixedUpdate()
    {
        // No merge is needed: only started behaviours are called, and Start runs in RunUpdate
        // after its merge.
        var list = _behaviours;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b == null || !b.Started || !b.IsActiveAndEnabled) continue;
            try { b.FixedUpdate(); }
            catch (Exception e) { Loop.ReportException(e); }
        }
    }

    internal void BroadcastPause(bool paused)
    {
        MergePending();
        for (var i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            // Unlike the updates, the broadcasts do not ask for Started, so a behaviour can be
            // told of a pause before its Start has run.
            if (b == null || !b.IsActiveAndEnabled) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { Loop.ReportException(e); }
        }
    }

    internal void BroadcastQuit()
    {
        MergePending();
        for (var i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b == null || !b.IsActiveAndEnabled) continue;
            try { b.OnApplicationQuit(); }
            catch (Exception e) { Loop.ReportException(e); }
        }
    }

    internal void BroadcastFocus(bool focused)
    {
        MergePending();
        for (var i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b == null || !b.IsActiveAndEnabled) continue;
            try { b.OnApplicationFocus(focused); }
            catch (Exception e) { Loop.ReportException(e); }
        }
    }

    /// <summary>End of frame: destroyed objects leave their parents, dead slots are compacted.</summary>
    internal void EndFrame()
    {
        for (var i = 0; i < _detach.Count; i++)
        {
            var obj = _detach[i];
            // An object destroyed as a child leaves its parent's list, any other leaves the roots;
            // its own subtree stays attached to it and loses the scene with it.
            if (obj.Transform.Parent != null) obj.Transform.DetachRaw();
            else _roots.Remove(obj);
            obj.SetSceneRecursive(null);
        }
        _detach.Clear();
        if (_holes > 0)
        {
            _behaviours.RemoveAll(static b => b == null);
            _holes = 0;
        }
    }

    /// <summary>Destroys every root (the scene is torn down).</summary>
    internal void DestroyAll()
    {
        // Destroy marks the objects dead and runs their callbacks but only queues the detaching,
        // so EndFrame is called at once to empty the root list.
        for (var i = _roots.Count - 1; i >= 0; i--) _roots[i].Destroy();
        EndFrame();
    }

    private void MergePending()
    {
        if (_pending.Count == 0) return;
        foreach (var b in _pending)
        {
            // Behaviours join in creation order; new ones nearly always go at the end.
            var at = _behaviours.Count;
            while (at > 0 && (_behaviours[at - 1]?.CreationOrder ?? long.MinValue) > b.CreationOrder) at--;
            _behaviours.Insert(at, b);
        }
        _pending.Clear();
    }
}
