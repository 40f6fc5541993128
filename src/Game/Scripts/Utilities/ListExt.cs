public static class ListExt
{
    /// <summary>Sattolo's shuffle in place: every outcome is one cycle, so with two or more items none keeps its place.</summary>
    public static List<T> Shuffle<T>(this List<T> arr)
    {
        for (var i = arr.Count - 1; i >= 1; i--)
        {
            var j = SharedRandom.Range(0, i);
            (arr[i], arr[j]) = (arr[j], arr[i]);
        }
        return arr;
    }

    /// <summary>Puts the first item of insertItems after every step-th source item; leftovers go to the end and stay in insertItems.</summary>
    public static void InsertRangeByStep<T>(this List<T> sourceItems, List<T> insertItems, int step)
    {
        ArgumentNullException.ThrowIfNull(sourceItems);
        ArgumentNullException.ThrowIfNull(insertItems);
        if (step <= 0) throw new ArgumentException("Step must be greater than zero.", nameof(step));
        if (sourceItems.Count == 0 || insertItems.Count == 0) return;
        var result = new List<T>(sourceItems.Count + insertItems.Count);
        for (var p = 1; p <= sourceItems.Count; p++)
        {
            result.Add(sourceItems[p - 1]);
            if (p % step == 0 && insertItems.Count > 0)
            {
                result.Add(insertItems[0]);
                insertItems.RemoveAt(0);
            }
        }
        result.AddRange(insertItems);
        sourceItems.Clear();
        sourceItems.AddRange(result);
    }

    public static bool TryGetValue<TKey, TValue>(this List<KeyValuePair<TKey, TValue>> list, TKey key, out TValue value)
    {
        ArgumentNullException.ThrowIfNull(list);
        var comparer = EqualityComparer<TKey>.Default;
        foreach (var pair in list)
        {
            if (!comparer.Equals(pair.Key, key)) continue;
            value = pair.Value;
            return true;
        }
        value = default!;
        return false;
    }

    public static IEnumerable<T> GetUniqueRandomKeys<T>(this List<T> list) => new LazySequence<T>(() => UniqueRandom(list));

    private static IEnumerator<T> UniqueRandom<T>(List<T> list)
    {
        var rand = new Random();
        var copy = new List<T>(list);
        while (copy.Count > 0)
        {
            var item = copy[rand.Next(0, copy.Count)];
            copy.Remove(item);
            yield return item;
        }
    }
}

/// <summary>A sequence that starts its work at the first step of each enumeration; reset is refused.</summary>
internal sealed class LazySequence<T>(Func<IEnumerator<T>> start) : IEnumerable<T>
{
    public IEnumerator<T> GetEnumerator() => new NoReset(start());

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    private sealed class NoReset(IEnumerator<T> inner) : IEnumerator<T>
    {
        public T Current => inner.Current;
        object? System.Collections.IEnumerator.Current => Current;
        public bool MoveNext() => inner.MoveNext();
        public void Reset() => throw new NotSupportedException();
        public void Dispose() => inner.Dispose();
    }
}
