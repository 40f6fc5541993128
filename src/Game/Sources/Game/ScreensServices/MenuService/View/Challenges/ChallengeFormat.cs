using System.Globalization;

/// <summary>Fills the one placeholder of a template text; a text without one keeps its value appended.</summary>
public static class ChallengeFormat
{
    public static string Apply(string format, object value)
    {
        try
        {
            return format.Contains("{0", StringComparison.Ordinal)
                ? string.Format(CultureInfo.InvariantCulture, format, value)
                : format + " " + Convert.ToString(value, CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            Log.Warning($"[Challenges] the text '{format}' is not a format");
            return format;
        }
    }
}
