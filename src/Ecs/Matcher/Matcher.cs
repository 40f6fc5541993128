/*
 * Decides whether an entity belongs to a group by testing three index sets against it. The static
 * factories start a matcher and the instance methods derive a new one, passing on the sets they do
 * not replace. All sets go through Distinct, so they are sorted and free of duplicates, which lets
 * equality and the hash compare them element by element. The hash is computed once, while the
 * index union and the text are built on first use.
 */
using System.Text;

namespace PicturePuzzle.Ecs;

/// <summary>
/// An immutable set of all-of, any-of and none-of component indices. Equal matchers share one
/// cached group in a context, so equality and the hash only look at the indices.
/// </summary>
public sealed class Matcher<TEntity> : IAllOfMatcher<TEntity> where TEntity : class, IEntity
{
    private readonly int[] _allOf;
    private readonly int[] _anyOf;
    private readonly int[] _noneOf;
    private readonly int _hash;
    private int[]? _indices;
    private string? _toStringCache;

    private Matcher(int[] allOf, int[] anyOf, int[] noneOf, string[]? componentNames)
    {
        _allOf = allOf;
        _anyOf = anyOf;
        _noneOf = noneOf;
        this.componentNames = componentNames;
        // The salts tell the sets apart. Without them AllOf(3) and AnyOf(3) would hash alike, and
        // equal all-of and any-of sets would cancel out in the XOR.
        _hash = HashOf(allOf, 1) ^ HashOf(anyOf, 2) ^ HashOf(noneOf, 3);
    }

    /// <summary>
    /// Hands out the internal array, which derived matchers share. Writing to it would leave the
    /// stored hash wrong and break group lookup.
    /// </summary>
    public int[] AllOfIndices => _allOf;
    public int[] NoneOfIndices => _noneOf;

    /// <summary>Names used only to print the matcher.</summary>
    public string[]? componentNames { get; set; }

    /// <summary>
    /// The union of the three sets, sorted, without telling which set an index came from: all-of 4
    /// with none-of 1 gives 1, 4.
    /// </summary>
    public int[] Indices => _indices ??= Distinct(_allOf.Concat(_anyOf).Concat(_noneOf));

    public static IAllOfMatcher<TEntity> AllOf(params int[] indices) =>
        new Matcher<TEntity>(Distinct(indices), Array.Empty<int>(), Array.Empty<int>(), null);

    public static IAllOfMatcher<TEntity> AllOf(params IMatcher<TEntity>[] matchers) =>
        new Matcher<TEntity>(Merge(matchers), Array.Empty<int>(), Array.Empty<int>(), NamesOf(matchers));

    public static IAnyOfMatcher<TEntity> AnyOf(params int[] indices) =>
        new Matcher<TEntity>(Array.Empty<int>(), Distinct(indices), Array.Empty<int>(), null);

    public static IAnyOfMatcher<TEntity> AnyOf(params IMatcher<TEntity>[] matchers) =>
        new Matcher<TEntity>(Array.Empty<int>(), Merge(matchers), Array.Empty<int>(), NamesOf(matchers));

    /// <summary>
    /// Implemented explicitly because the static AnyOf has the same signature; it can only be
    /// reached through the interface.
    /// </summary>
    IAnyOfMatcher<TEntity> IAllOfMatcher<TEntity>.AnyOf(params int[] indices) =>
        new Matcher<TEntity>(_allOf, Distinct(indices), _noneOf, componentNames);

    IAnyOfMatcher<TEntity> IAllOfMatcher<TEntity>.AnyOf(params IMatcher<TEntity>[] matchers) =>
        new Matcher<TEntity>(_allOf, Merge(matchers), _noneOf, componentNames ?? NamesOf(matchers));

    /// <summary>
    /// Replaces the none-of set rather than adding to it, so pass all excluded indices in one call.
    /// </summary>
    public INoneOfMatcher<TEntity> NoneOf(params int[] indices) =>
        new Matcher<TEntity>(_allOf, _anyOf, Distinct(indices), componentNames);

    public INoneOfMatcher<TEntity> NoneOf(params IMatcher<TEntity>[] matchers) =>
        new Matcher<TEntity>(_allOf, _anyOf, Merge(matchers), componentNames ?? NamesOf(matchers));

    /// <summary>
    /// An empty set places no condition, so a matcher with three empty sets matches every entity.
    /// The sets are joined by "and": all-of 1, 4 with none-of 2 accepts an entity holding 1, 4, 5
    /// and rejects one holding 1, 2, 4.
    /// </summary>
    public bool Matches(TEntity entity) =>
        (_allOf.Length == 0 || entity.HasComponents(_allOf))
        && (_anyOf.Length == 0 || entity.HasAnyComponent(_anyOf))
        && (_noneOf.Length == 0 || !entity.HasAnyComponent(_noneOf));

    public override bool Equals(object? obj) =>
        obj is Matcher<TEntity> other
        && other._hash == _hash
        && other._allOf.AsSpan().SequenceEqual(_allOf)
        && other._anyOf.AsSpan().SequenceEqual(_anyOf)
        && other._noneOf.AsSpan().SequenceEqual(_noneOf);

    public override int GetHashCode() => _hash;

    public override string ToString()
    {
        // The text is fixed by the first call, so componentNames has to be set before it to show
        // up.
        if (_toStringCache != null) return _toStringCache;
        var sb = new StringBuilder();
        Append(sb, "AllOf", _allOf);
        Append(sb, "AnyOf", _anyOf);
        Append(sb, "NoneOf", _noneOf);
        return _toStringCache = sb.ToString();
    }

    private void Append(StringBuilder sb, string prefix, int[] set)
    {
        if (set.Length == 0) return;
        if (sb.Length > 0) sb.Append('.');
        sb.Append(prefix).Append('(');
        for (var i = 0; i < set.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            var index = set[i];
            // Falls back to the number when there are no names or the index lies beyond them, so
            // printing works for partly named matchers.
            sb.Append(componentNames != null && index < componentNames.Length ? componentNames[index] : index.ToString());
        }
        sb.Append(')');
    }

    private static int[] Distinct(IEnumerable<int> indices)
    {
        // Sorting makes argument order and repeats irrelevant: 5, 2, 5 and 2, 5 both become 2, 5
        // and so give equal matchers.
        var set = new SortedSet<int>(indices);
        return set.ToArray();
    }

    private static int[] Merge(IMatcher<TEntity>[] matchers)
    {
        var indices = new int[matchers.Length];
        for (var i = 0; i < matchers.Length; i++)
        {
            // Only the bare index is taken over, not the kind of set it came from. With several
            // indices that loss would change the meaning: AnyOf(1, 2) inside AllOf would turn into
            // "both".
            if (matchers[i].Indices.Length != 1) throw new MatcherException(matchers[i].Indices.Length);
            indices[i] = matchers[i].Indices[0];
        }
        return Distinct(indices);
    }

    private static string[]? NamesOf(IMatcher<TEntity>[] matchers)
    {
        // The first matcher that has names supplies them for the whole result; null if none has.
        foreach (var m in matchers)
            if (m is ICompoundMatcher<TEntity> { componentNames: { } names }) return names;
        return null;
    }

    private static int HashOf(int[] indices, int salt)
    {
        // HashCode is seeded per process, so the value is good for lookups in memory but must not
        // be stored or compared between runs.
        var hash = new HashCode();
        hash.Add(salt);
        foreach (var i in indices) hash.Add(i);
        return hash.ToHashCode();
    }
}
