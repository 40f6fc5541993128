/// <summary>The store's content: four typed arrays of key/value entries in first-set order.</summary>
public sealed class VorpaFileModel
{
    /// <summary>
    /// Each type has its own array, so one key can hold a string and an int at the same time.
    /// Adding or deleting puts a new array in the field, so a reference taken earlier stops
    /// following the store.
    /// </summary>
    public StringItem[] StringData = Array.Empty<StringItem>();
    public IntItem[] IntData = Array.Empty<IntItem>();
    public FloatItem[] FloatData = Array.Empty<FloatItem>();
    public BoolItem[] BoolData = Array.Empty<BoolItem>();

    public sealed class StringItem
    {
        public string Key = "";
        public string Value = "";
    }

    public sealed class IntItem
    {
        public string Key = "";
        public int Value;
    }

    public sealed class FloatItem
    {
        public string Key = "";
        public float Value;
    }

    public sealed class BoolItem
    {
        public string Key = "";
        public bool Value;
    }

    public void UpdateOrAddData(string key, string value)
    {
        // Entries that match are changed in place and keep their position; only when none matched
        // is a new one added at the end. Setting "a", "b", then "a" again leaves two entries, "a"
        // first.
        if (!Update(StringData, key, i => i.Key, i => i.Value = value))
            StringData = Append(StringData, new StringItem { Key = key, Value = value });
    }

    public void UpdateOrAddData(string key, int value)
    {
        if (!Update(IntData, key, i => i.Key, i => i.Value = value))
            IntData = Append(IntData, new IntItem { Key = key, Value = value });
    }

    public void UpdateOrAddData(string key, float value)
    {
        if (!Update(FloatData, key, i => i.Key, i => i.Value = value))
            FloatData = Append(FloatData, new FloatItem { Key = key, Value = value });
    }

    public void UpdateOrAddData(string key, bool value)
    {
        if (!Update(BoolData, key, i => i.Key, i => i.Value = value))
            BoolData = Append(BoolData, new BoolItem { Key = key, Value = value });
    }

    /// <summary>
    /// Scans from the start and returns the first match. The type of the default picks the
    /// overload, and with it the array: a default of 0 searches IntData, 0f searches FloatData.
    /// </summary>
    public string? GetValueForKey(string key, string? defaultValue)
    {
        foreach (var item in StringData)
            if (string.Equals(item.Key, key, StringComparison.Ordinal)) return item.Value;
        return defaultValue;
    }

    /// <summary>
    /// A result equal to the default may also be a stored value; HasInt tells the two apart.
    /// </summary>
    public int GetValueForKey(string key, int defaultValue)
    {
        foreach (var item in IntData)
            if (string.Equals(item.Key, key, StringComparison.Ordinal)) return item.Value;
        return defaultValue;
    }

    public float GetValueForKey(string key, float defaultValue)
    {
        foreach (var item in FloatData)
            if (string.Equals(item.Key, key, StringComparison.Ordinal)) return item.Value;
        return defaultValue;
    }

    public bool GetValueForKey(string key, bool defaultValue)
    {
        foreach (var item in BoolData)
            if (string.Equals(item.Key, key, StringComparison.Ordinal)) return item.Value;
        return defaultValue;
    }

    public bool HasString(string key) => Array.Exists(StringData, i => i.Key == key);
    public bool HasInt(string key) => Array.Exists(IntData, i => i.Key == key);
    public bool HasFloat(string key) => Array.Exists(FloatData, i => i.Key == key);
    public bool HasBool(string key) => Array.Exists(BoolData, i => i.Key == key);

    /// <summary>
    /// Drops every entry with the key, duplicates included, and keeps the order of the rest. An
    /// unknown key removes nothing.
    /// </summary>
    public void DeleteString(string key) => StringData = Array.FindAll(StringData, i => i.Key != key);
    public void DeleteInt(string key) => IntData = Array.FindAll(IntData, i => i.Key != key);
    public void DeleteFloat(string key) => FloatData = Array.FindAll(FloatData, i => i.Key != key);
    public void DeleteBool(string key) => BoolData = Array.FindAll(BoolData, i => i.Key != key);

    /// <summary>A file may hold nulls where arrays or entries belong; they carry nothing and are dropped.</summary>
    internal void Normalize()
    {
        // The other methods read item.Key without a null check, so loaded content has to pass
        // through here before they are used.
        StringData = Array.FindAll(StringData ?? Array.Empty<StringItem>(), i => i?.Key != null);
        // Only strings need this step, since int, float and bool values cannot be null.
        foreach (var item in StringData) item.Value ??= "";
        IntData = Array.FindAll(IntData ?? Array.Empty<IntItem>(), i => i?.Key != null);
        FloatData = Array.FindAll(FloatData ?? Array.Empty<FloatItem>(), i => i?.Key != null);
        BoolData = Array.FindAll(BoolData ?? Array.Empty<BoolItem>(), i => i?.Key != null);
    }

    /// <summary>
    /// Returns whether the key was found, which tells the caller whether to append.
    /// </summary>
    private static bool Update<T>(T[] items, string key, Func<T, string> keyOf, Action<T> set)
    {
        var found = false;
        foreach (var item in items)
        {
            // Ordinal comparison makes keys case-sensitive: "Coins" and "coins" are two entries.
            if (!string.Equals(keyOf(item), key, StringComparison.Ordinal)) continue;
            set(item);
            // The loop goes on after a match, so duplicate keys from a file all get the new value
            // and cannot disagree.
            found = true;
        }
        return found;
    }

    private static T[] Append<T>(T[] items, T item)
    {
        // Copies the whole array for one more slot: three entries become an array of four, with
        // the new one at index 3.
        var grown = new T[items.Length + 1];
        items.CopyTo(grown, 0);
        grown[^1] = item;
        return grown;
    }
}
