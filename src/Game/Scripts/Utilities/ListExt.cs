public static class ListExt
{
    public static void InsertRangeByStep<T>(this List<T> source, List<T> insert, int step)
    {
        if (step <= 0) throw new ArgumentException("Step must be greater than zero.");
        if (source.Count == 0 || insert.Count == 0) return;
        var result = new List<T>();
        var next = 0;
        for (var i = 0; i < source.Count; i++)
        {
            result.Add(source[i]);
            if ((i + 1) % step == 0 && next < insert.Count) result.Add(insert[next++]);
        }
        while (next < insert.Count) result.Add(insert[next++]);
        source.Clear();
        source.AddRange(result);
    }
}
