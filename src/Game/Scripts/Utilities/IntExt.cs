using System.Globalization;

public static class IntExt
{
    /// <summary>"mm:ss" of a number of seconds; hours drop out and a negative count shows its magnitude.</summary>
    public static string ToTime(this int seconds) =>
        TimeSpan.FromSeconds(seconds).ToString("mm':'ss", CultureInfo.InvariantCulture);
}
