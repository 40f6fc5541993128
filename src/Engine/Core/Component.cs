namespace PicturePuzzle.Engine;

/// <summary>Anything that can die: late timers, tweens and stored references test this before they act.</summary>
public interface IDestroyable
{
    bool IsDestroyed { get; }
}

/// <summary>
/// A part of a <see cref="GameObject"/>. Instantiation copies components field by field, lets
/// <see cref="ClonePlan"/> re-point and copy what each field holds, then calls <see cref="OnCloned"/>.
/// </summary>
public abstract class Component : IDestroyable
{
    private static long _nextOrder;

    internal long CreationOrder = Interlocked.Increment(ref _nextOrder);
    internal bool Awoken;

    public GameObject GameObject { get; internal set; } = null!;
    public RectTransform Transform => GameObject.Transform;
    public string Name => GameObject?.Name ?? "";
    public bool IsDestroyed { get; internal set; }

    /// <summary>A number no other component of this run shares.</summary>
    public long InstanceId => CreationOrder;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>A field-by-field copy with the engine's bookkeeping reset; <see cref="ClonePlan"/> does the rest.</summary>
    internal Component Clone()
    {
        if (this is RectTransform) throw new InvalidOperationException("Rect transforms are copied with their object.");
        var copy = (Component)MemberwiseClone();
        copy.CreationOrder = Interlocked.Increment(ref _nextOrder);
        copy.Awoken = false;
        copy.IsDestroyed = false;
        copy.GameObject = null!;
        if (copy is Behaviour b)
        {
            b.Started = false;
            b.Registered = false;
        }
        return copy;
    }

    /// <summary>
    /// Called on the copy once the whole tree is copied and its references already point into the copy:
    /// the one place a component resets runtime state (entities, subscriptions, caches, play state)
    /// that a copy of a live object must not carry.
    /// </summary>
    protected internal virtual void OnCloned(CloneMap map)
    {
    }

    /// <summary>The component joined a live scene and its object is active (first time only).</summary>
    internal virtual void OnAwakeInternal()
    {
    }

    internal virtual void OnDestroyInternal()
    {
    }

    public override string ToString() => GetType().Name + "(" + Name + ")";
}

/// <summary>A component with the engine's callbacks. Game behaviours derive from it.</summary>
public abstract class Behaviour : Component
{
    internal bool Started;
    internal bool Registered;

    public bool Enabled { get; set; } = true;

    /// <summary>Enabled, alive and its object active in a live scene.</summary>
    public bool IsActiveAndEnabled => Enabled && !IsDestroyed && GameObject is { ActiveInHierarchy: true, Scene: not null };

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>Its object was switched on again after it had been off; not called for the first activation, which awakes it.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>True when the app goes to the background.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    /// <summary>The app ends, after the going-to-background work: save what is still pending.</summary>
    protected internal virtual void OnApplicationQuit() { }

    internal override void OnAwakeInternal()
    {
        GameObject.Scene!.Register(this);
        Awake();
    }

    internal override void OnDestroyInternal() => OnDestroy();
}
