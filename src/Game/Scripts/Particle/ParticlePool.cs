/// <summary>
/// Inactive copies of one template, handed out and taken back. No upper limit: a spawn with no
/// free copy makes a new one, which stays in the pool from then on.
/// </summary>
public sealed class ParticlePool : Component
{
    private readonly Stack<GameObject> _free = new();
    private readonly List<ParticleAnimation> _animations = new(4);

    public GameObject? Template { get; set; }
    public int PreloadCount { get; set; }
    /// <summary>Copies made so far, out or in.</summary>
    public int Count { get; private set; }
    public int FreeCount => _free.Count;

    public void PreloadAll()
    {
        while (Count < PreloadCount) _free.Push(Create());
    }

    /// <summary>A free copy (or a new one), made a child of the parent at its local placement and switched on.</summary>
    public GameObject Spawn(RectTransform parent)
    {
        GameObject? clone = null;
        while (_free.Count > 0 && clone == null)
        {
            var next = _free.Pop();
            if (!next.IsDestroyed) clone = next;
            else Count--;
        }
        clone ??= Create();
        clone.Transform.SetParent(parent, false);
        clone.SetActive(true);
        _animations.Clear();
        clone.GetComponents(_animations);
        foreach (var a in _animations) a.OnSpawned();
        return clone;
    }

    /// <summary>Takes a copy back; a copy that died meanwhile is forgotten.</summary>
    public void Despawn(GameObject clone)
    {
        if (clone.IsDestroyed)
        {
            Count--;
            return;
        }
        if (!clone.ActiveSelf && clone.Transform.Parent == Transform) return;
        _animations.Clear();
        clone.GetComponents(_animations);
        foreach (var a in _animations) a.OnDespawned();
        clone.SetActive(false);
        clone.Transform.SetParent(Transform, false);
        _free.Push(clone);
    }

    private GameObject Create()
    {
        var template = Template ?? throw new InvalidOperationException("The particle pool has no template.");
        var clone = GameObject.Instantiate(template, Transform);
        clone.SetActive(false);
        Count++;
        return clone;
    }
}
