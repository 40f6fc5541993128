using System.Globalization;

/// <summary>Fills the placeholder of a template text; a text without one stands as it is.</summary>
public static class ChallengeFormat
{
    public static string Apply(string format, object value)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, value);
        }
        catch (FormatException)
        {
            Log.Warning($"[Challenges] the text '{format}' is not a format");
            return format;
        }
    }
}
