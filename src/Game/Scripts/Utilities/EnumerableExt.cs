/*
 * Turns sequences into text, maps them lazily and picks random elements. The text methods format
 * items through one helper that uses the invariant culture, and treat a null item as empty text.
 * Counting and picking may walk a sequence that is not a collection more than once.
 */
using System.Globalization;
using System.Text;

public static class EnumerableExt
{
    public static string Delimit<T>(this IEnumerable<T> input, string delimiter)
    {
        var sb = new StringBuilder();
        var first = true;
        foreach (var item in input)
        {
            // Tests a flag, not the builder's length, because a leading null adds no text yet
            // still needs its delimiter: null, "b" with "," gives ",b".
            if (!first) sb.Append(delimiter);
            first = false;
            if (item != null) sb.Append(Text(item));
        }
        return sb.ToString();
    }

    public static string ToString<T>(this IEnumerable<T> input, string delimiter) => input.Delimit(delimiter);

    public static string ToString<T>(this IEnumerable<T> input) => input.Delimit("");

    public static string ToString<T>(this IEnumerable<T> input, int minLength, char paddingChar)
    {
        var sb = new StringBuilder();
        foreach (var item in input)
            sb.Append((item == null ? "" : Text(item)).PadLeft(minLength, paddingChar));
        return sb.ToString();
    }

    /// <summary>
    /// The conversion runs as items are read, and again on each new enumeration.
    /// </summary>
    public static IEnumerable<TOut> Convert<TIn, TOut>(this IEnumerable<TIn> input, Func<TIn, TOut> conversion) =>
        new LazySequence<TOut>(() => Select(input, conversion));

    public static bool IsValidIndex<T>(this IEnumerable<T> list, int index) => index >= 0 && index < list.Count();

    public static T RandomElement<T>(this IEnumerable<T> enumerable, int fromFirstRange) =>
        enumerable.RandomElementUsing(new Random(), fromFirstRange);

    public static T RandomElementUsing<T>(this IEnumerable<T> enumerable, Random rand, int fromFirstRange)
    {
        var count = enumerable.Count();
        // With 10 items, a range of 3 draws from indexes 0 to 2; zero, a negative or 10 and more
        // draws from all.
        var bound = fromFirstRange > 0 && fromFirstRange < count ? fromFirstRange : count;
        if (bound == 0) throw new ArgumentOutOfRangeException(nameof(enumerable), "the sequence has no items");
        return enumerable.ElementAt(rand.Next(0, bound));
    }

    // Numbers print the same on every device.
    private static string Text<T>(T item) => item is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : item!.ToString() ?? "";

    private static IEnumerator<TOut> Select<TIn, TOut>(IEnumerable<TIn> input, Func<TIn, TOut> conversion)
    {
        foreach (var item in input) yield return conversion(item);
    }
}
