using System.Globalization;

public static class IntExt
{
    /// <summary>"mm:ss" of a number of seconds; an hour or more keeps counting minutes (60:00), a negative count shows its magnitude.</summary>
    public static string ToTime(this int seconds)
    {
        var total = Math.Abs((long)seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", total / 60, total % 60);
    }
}
