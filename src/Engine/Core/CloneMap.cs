namespace PicturePuzzle.Engine;

/// <summary>
/// Maps objects of a source tree to their copies while a tree is instantiated. Plain objects
/// owned by copied components (<see cref="ICopiedWithComponent"/>) are copied through it once each, so
/// two fields sharing one object still share one copy.
/// </summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object source, object copy) => _map[source] = copy;

    internal bool TryGetCopy(object source, out object copy) => _map.TryGetValue(source, out copy!);

    /// <summary>
    /// The copy of an object of the source tree; anything outside the tree, and a reference that
    /// already points at a copy, comes back unchanged.
    /// </summary>
    public T? Remap<T>(T? source) where T : class
    {
        if (source == null) return null;
        return _map.TryGetValue(source, out var copy) ? (T)copy : source;
    }

    /// <summary>Remaps every element of a list in place.</summary>
    public void RemapAll<T>(IList<T> list) where T : class
    {
        for (var i = 0; i < list.Count; i++)
            list[i] = Remap(list[i])!;
    }

    /// <summary>
    /// What a copied field holds instead of <paramref name="value"/>: the copy of a tree object,
    /// a copy of an owned plain object (made once), or the value itself.
    /// </summary>
    internal object? RemapValue(object? value)
    {
        if (value == null) return null;
        if (_map.TryGetValue(value, out var copy)) return copy;
        if (value is GameObject or Component or string or Delegate) return value;
        var plan = ClonePlan.For(value.GetType());
        if (!plan.Owned) return value;
        copy = ClonePlan.ShallowCopy(value);
        _map[value] = copy;
        plan.Apply(value, copy, this);
        ((ICopiedWithComponent)copy).OnCopied();
        return copy;
    }
}

/// <summary>
/// A plain object a component owns (an entry of its list, say): copied with the component, once per
/// copied tree, its references re-pointed like the component's own. Other plain objects a component
/// holds (sprites, settings, entities, services) stay shared with the original.
/// </summary>
public interface ICopiedWithComponent
{
    /// <summary>Called on the copy once its references point into the copied tree: clear what a copy must not keep.</summary>
    void OnCopied() { }
}
