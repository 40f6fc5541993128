using System.Globalization;
using System.Text;

public static class StringExt
{
    /// <summary>The analytics form of a button name: lower case, spaces and punctuation gone ("No Thanks!" gives "nothanks").</summary>
    public static string ToLowercaseUnderscoreWithoutPuntuation(this string input)
    {
        var lower = input.ToLower(CultureInfo.CurrentCulture).Replace(' ', '_');
        var sb = new StringBuilder(lower.Length);
        foreach (var c in lower)
        {
            if (!IsPunctuation(CharUnicodeInfo.GetUnicodeCategory(c))) sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// The layer id at the start of a level-object name: every digit before the first ':' or '_';
    /// -1 when there is none, and also when the digits do not fit an int.
    /// </summary>
    public static int GetNumberFromString(this string value)
    {
        var digits = new StringBuilder();
        foreach (var c in value)
        {
            if (c is ':' or '_') break;
            if (c is >= '0' and <= '9') digits.Append(c);
        }
        if (digits.Length == 0) return -1;
        return int.TryParse(digits.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var number) ? number : -1;
    }

    /// <summary>1 for "_m" anywhere, else 2 for "_h", else 0; case-sensitive.</summary>
    public static int GetDifficulty(this string value)
    {
        if (value.Contains("_m", StringComparison.Ordinal)) return 1;
        if (value.Contains("_h", StringComparison.Ordinal)) return 2;
        return 0;
    }

    /// <summary>1 when version1 is newer, -1 when older, 0 when equal; parts that are not numbers count as 0.</summary>
    public static int CompareVersions(string? version1, string? version2)
    {
        var empty1 = string.IsNullOrEmpty(version1);
        var empty2 = string.IsNullOrEmpty(version2);
        if (empty1 && empty2) return 0;
        if (empty1) return -1;
        if (empty2) return 1;
        var a = version1!.Split('.');
        var b = version2!.Split('.');
        for (var i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            var x = Part(a, i);
            var y = Part(b, i);
            if (x != y) return x > y ? 1 : -1;
        }
        return 0;
    }

    /// <summary>"PlayButton" gives "play_button".</summary>
    public static string ToUnderscoreCase(this string str)
    {
        var sb = new StringBuilder(str.Length + 4);
        for (var i = 0; i < str.Length; i++)
        {
            if (i > 0 && char.GetUnicodeCategory(str, i) == UnicodeCategory.UppercaseLetter) sb.Append('_');
            sb.Append(str[i]);
        }
        return sb.ToString().ToLower(CultureInfo.CurrentCulture);
    }

    private static int Part(string[] parts, int i) =>
        i < parts.Length && int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    private static bool IsPunctuation(UnicodeCategory category) => category is UnicodeCategory.ConnectorPunctuation
        or UnicodeCategory.DashPunctuation or UnicodeCategory.OpenPunctuation or UnicodeCategory.ClosePunctuation
        or UnicodeCategory.InitialQuotePunctuation or UnicodeCategory.FinalQuotePunctuation or UnicodeCategory.OtherPunctuation;
}
