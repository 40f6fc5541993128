/// <summary>
/// Adds get-or-create, lowest-key and random reads to dictionaries. The get-or-create methods look
/// the key up first and write to the dictionary only when it is missing. The random reads return a
/// LazySequence, so nothing is copied or drawn until enumeration starts, and each enumeration takes
/// its own snapshot and its own Random.
/// </summary>
public static class DictionaryExt
{
    public static void AddToExistingOrNew<TKey, TValue>(this IDictionary<TKey, List<TValue>> dictionary, TKey key, TValue value)
    {
        if (dictionary.TryGetValue(key, out var list)) list.Add(value);
        else dictionary[key] = new List<TValue> { value };
    }

    public static TValue GetOrAdd<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key) where TValue : new()
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        if (dictionary.TryGetValue(key, out var value)) return value;
        value = new TValue();
        dictionary[key] = value;
        return value;
    }

    public static TValue GetOrAdd<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, Func<TKey, TValue> valueFactory)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        ArgumentNullException.ThrowIfNull(valueFactory);
        // A stored null counts as present, so the factory runs only for a missing key; if it
        // throws, nothing is stored.
        if (dictionary.TryGetValue(key, out var value)) return value;
        value = valueFactory(key);
        dictionary[key] = value;
        return value;
    }

    public static KeyValuePair<TKey, TValue> GetByMinKey<TKey, TValue>(this IDictionary<TKey, TValue> dictionary)
    {
        var comparer = Comparer<TKey>.Default;
        // Without this flag the default key would compete: for int keys 5 and 3, the initial 0
        // would beat both. An empty dictionary gives the default pair.
        var found = false;
        var best = default(KeyValuePair<TKey, TValue>);
        foreach (var pair in dictionary)
        {
            if (found && comparer.Compare(pair.Key, best.Key) >= 0) continue;
            best = pair;
            found = true;
        }
        return best;
    }

    /// <summary>
    /// Endless, and keys repeat, so the caller must bound it, for example with Take. An empty
    /// dictionary throws at the first step, not at this call.
    /// </summary>
    public static IEnumerable<TKey> GetRandomKeys<TKey, TValue>(this IDictionary<TKey, TValue> dict) =>
        new LazySequence<TKey>(() => RandomKeys(dict));

    public static IEnumerable<TKey> GetUniqueRandomKeys<TKey, TValue>(this IDictionary<TKey, TValue> dict) where TKey : notnull =>
        new LazySequence<TKey>(() => UniqueRandom(dict, static p => p.Key));

    public static IEnumerable<TValue> GetUniqueRandomValues<TKey, TValue>(this IDictionary<TKey, TValue> dict) where TKey : notnull =>
        new LazySequence<TValue>(() => UniqueRandom(dict, static p => p.Value));

    private static IEnumerator<TKey> RandomKeys<TKey, TValue>(IDictionary<TKey, TValue> dict)
    {
        var rand = new Random();
        var keys = dict.Keys.ToList();
        var count = dict.Count;
        while (true)
        {
            if (count == 0) throw new ArgumentOutOfRangeException(nameof(dict), "the dictionary has no keys");
            yield return keys[rand.Next(0, count)];
        }
    }

    private static IEnumerator<T> UniqueRandom<TKey, TValue, T>(IDictionary<TKey, TValue> dict, Func<KeyValuePair<TKey, TValue>, T> pick)
        where TKey : notnull
    {
        var rand = new Random();
        var copy = new Dictionary<TKey, TValue>(dict);
        while (copy.Count > 0)
        {
            var pair = copy.ElementAt(rand.Next(0, copy.Count));
            // Removing the drawn entry from the copy makes the loop end after each key came once;
            // equal values under different keys still repeat.
            copy.Remove(pair.Key);
            yield return pick(pair);
        }
    }
}
