namespace PicturePuzzle.Engine;

/// <summary>
/// A scene object: a name, an active flag, a rect transform with ordered children, and components.
/// A new object is detached (a template) until it is added to a <see cref="Scene"/> or parented
/// under an object of one; components wake up only inside a live scene.
/// </summary>
public sealed class GameObject : IDestroyable
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject")
    {
        this.Name = name;
        Transform = new RectTransform { GameObject = this };
        _components.Add(Transform);
    }

    public string Name { get; set; }
    public RectTransform Transform { get; }
    public RectTransform RectTransform => Transform;
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; private set; }
    public int ComponentCount => _components.Count;

    /// <summary>The layout of the rect transform; <c>Rect = Rect.Anchored(...)</c> in templates.</summary>
    public RectLayout Rect
    {
        get => Transform.Layout;
        set => Transform.Layout = value;
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public GameObject? Parent => Transform.Parent?.GameObject;

    // Fluent building -------------------------------------------------------------------------

    public GameObject With(Component component)
    {
        AddComponent(component);
        return this;
    }

    public GameObject Child(GameObject child)
    {
        child.Transform.SetParent(Transform, false);
        return this;
    }

    public GameObject Children(params GameObject[] children)
    {
        foreach (var child in children) Child(child);
        return this;
    }

    public GameObject Active(bool active)
    {
        SetActive(active);
        return this;
    }

    // Components ------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component is RectTransform) throw new InvalidOperationException("An object has exactly one rect transform.");
        if (component.GameObject != null) throw new InvalidOperationException(component + " already belongs to an object.");
        if (IsDestroyed) throw new InvalidOperationException("Cannot add " + component.GetType().Name + " to destroyed " + Name + ".");
        component.GameObject = this;
        _components.Add(component);
        if (Scene != null && ActiveInHierarchy) AwakeComponent(component);
        return component;
    }

    public Component GetComponentAt(int index) => _components[index];

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T found && !_components[i].IsDestroyed) return found;
        return null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>Appends this object's live components of type T to the list.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T found && !_components[i].IsDestroyed) results.Add(found);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Appends components of type T of this object and its descendants, depth first in child order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Destroys one component: its destroy callback runs and it leaves the object.</summary>
    public static void Destroy(Component component)
    {
        if (component is RectTransform) throw new InvalidOperationException("Destroy the object, not its transform.");
        if (component.IsDestroyed) return;
        var owner = component.GameObject;
        component.IsDestroyed = true;
        if (component.Awoken) owner.Scene?.Guard(component, static c => c.OnDestroyInternal());
        owner._components.Remove(component);
        if (component is Behaviour b) owner.Scene?.Unregister(b);
    }

    // Hierarchy -------------------------------------------------------------------------------

    /// <summary>A descendant by name ("Child") or by path ("Panel/Title"); null when absent.</summary>
    public GameObject? Find(string path) => Transform.Find(path)?.GameObject;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RectTransform.Touch();
        if (!active || Scene == null || !ActiveInHierarchy) return;
        // Before the awaking, so the behaviours that wake up now are not also told they are on again.
        EnableTree(this);
        AwakeTree(this);
    }

    /// <summary>Tells every awake behaviour of a subtree that has just become active that it is on again.</summary>
    private static void EnableTree(GameObject obj)
    {
        if (!obj._activeSelf || obj.IsDestroyed) return;
        for (var i = 0; i < obj._components.Count; i++)
            if (obj._components[i] is Behaviour { Awoken: true, IsDestroyed: false } b)
                obj.Scene!.Guard(b, static x => ((Behaviour)x).OnEnable());
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) EnableTree(children[i].GameObject);
    }

    /// <summary>Destroys the object and its subtree: everything is marked dead at once, detached at the end of the frame.</summary>
    public static void Destroy(GameObject obj) => obj.Destroy();

    public void Destroy()
    {
        if (IsDestroyed) return;
        MarkDestroyed(this);
        if (Scene != null) Scene.DetachLater(this);
        else Transform.SetParent(null, false);
    }

    private static void MarkDestroyed(GameObject obj)
    {
        obj.IsDestroyed = true;
        var components = obj._components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            if (c.Awoken) obj.Scene?.Guard(c, static x => x.OnDestroyInternal());
            if (c is Behaviour b) obj.Scene?.Unregister(b);
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) MarkDestroyed(children[i].GameObject);
    }

    internal void SetSceneRecursive(Scene? newScene)
    {
        Scene = newScene;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.SetSceneRecursive(newScene);
    }

    internal static void AwakeTree(GameObject obj)
    {
        if (!obj._activeSelf || obj.IsDestroyed) return;
        for (var i = 0; i < obj._components.Count; i++)
        {
            var c = obj._components[i];
            if (!c.Awoken && !c.IsDestroyed) obj.AwakeComponent(c);
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) AwakeTree(children[i].GameObject);
    }

    private void AwakeComponent(Component c)
    {
        c.Awoken = true;
        Scene!.Guard(c, static x => x.OnAwakeInternal());
    }

    // Instantiation ---------------------------------------------------------------------------

    /// <summary>
    /// Deep-copies a tree with its components. Every field that refers into the tree (directly, in
    /// a collection, or through a plain object the component owns) points at the copy; see
    /// <see cref="ClonePlan"/>. The copy's root is named like the original, plus
    /// " (Clone)" unless <paramref name="keepName"/>. With a parent it is placed under it keeping
    /// the template's local placement; without one it joins the active scene's roots.
    /// </summary>
    public static GameObject Instantiate(GameObject original, RectTransform? parent = null, bool keepName = false)
    {
        var map = new CloneMap();
        var copies = new List<(Component source, Component copy)>();
        var copy = CopyTree(original, map, copies);
        copy.Name = keepName ? original.Name : original.Name + " (Clone)";
        for (var i = 0; i < copies.Count; i++)
        {
            var (source, cc) = copies[i];
            ClonePlan.For(cc.GetType()).Apply(source, cc, map);
        }
        for (var i = 0; i < copies.Count; i++) copies[i].copy.OnCloned(map);
        if (parent != null) copy.Transform.SetParent(parent, false);
        else EngineLoop.Current?.Scene.Add(copy);
        return copy;
    }

    public static T Instantiate<T>(T original, RectTransform? parent = null, bool keepName = false) where T : Component
    {
        var index = original.GameObject._components.IndexOf(original);
        var copy = Instantiate(original.GameObject, parent, keepName);
        return (T)copy._components[index];
    }

    private static GameObject CopyTree(GameObject source, CloneMap map, List<(Component source, Component copy)> copies)
    {
        var copy = new GameObject(source.Name) { _activeSelf = source._activeSelf };
        map.Add(source, copy);
        copy.Transform.CopyFrom(source.Transform);
        map.Add(source.Transform, copy.Transform);
        for (var i = 1; i < source._components.Count; i++)
        {
            var c = source._components[i];
            if (c.IsDestroyed) continue;
            var cc = c.Clone();
            cc.GameObject = copy;
            copy._components.Add(cc);
            map.Add(c, cc);
            copies.Add((c, cc));
        }
        var children = source.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.IsDestroyed) continue;
            var child = CopyTree(children[i].GameObject, map, copies);
            child.Transform.AttachRaw(copy.Transform);
        }
        return copy;
    }

    public override string ToString() => Name;
}
