// Stand-ins of other parts of the game that these services call: the frame's commands, screens
// and utilities, level reading's piece record, and the ads, review, A/B and attribution services.
public enum EGameCommand
{
    None = 0,
    ApplyHintCount = 13,
    ApplyLastDay = 34,
    ApplyStreakDays = 35,
    TestCompleteChallenge = 2000,
    TestResetChallenge = 2001,
    TestSetLevelChallenge = 2003,
    TestClearCache = 2004,
    TestUpdateConfig = 2005,
    ShowMediationDebugger = 3002,
}

public enum EScreenState
{
    OptionsScreen = 6,
}

public enum EAdPlacements
{
    open_level,
    finish_level,
    hint,
    bonus_hint,
    forced,
    pause,
    skip,
    exit,
    revive,
    streak,
}

public sealed class PieceInfo
{
    public int layerId;
    public bool IsMatched { get; set; }
}

public static class RateUsService
{
    public static bool IsShowedOnce { get; set; }
}

public static class ABTestService
{
    public enum Feature
    {
        Base = 0,
        disable_auto_sticking_v1 = 1,
        wrong_match_cross_v1 = 2,
        challanges_v1 = 3,
    }

    /// <summary>
    /// Features are appended in call order and repeats are kept, so enabling one feature twice
    /// leaves two entries.
    /// </summary>
    public static readonly List<Feature> Enabled = new();
    public static int InitCount;

    public static void Init() => InitCount++;
    public static void EnableFeatureManually(Feature feature) => Enabled.Add(feature);
}

public static class SingularService
{
    public static bool IsInitialized { get; set; }
    public static readonly List<string> Sent = new();

    public static void SendEvent(string name) => Sent.Add(name);
}

public static class StringExt
{
    /// <summary>
    /// Returns 1, 0 or -1 by comparing the dotted parts as numbers from the left, so "1.10" beats
    /// "1.9" although it sorts lower as text. A null or empty version ranks below a filled one, and
    /// two such versions are equal.
    /// </summary>
    public static int CompareVersions(string version1, string version2)
    {
        var empty1 = string.IsNullOrEmpty(version1);
        var empty2 = string.IsNullOrEmpty(version2);
        if (empty1 && empty2) return 0;
        if (empty1) return -1;
        if (empty2) return 1;
        var a = version1.Split('.');
        var b = version2.Split('.');
        for (var i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            // A part that is missing or not a whole number counts as 0, so "1.2" equals "1.2.0"
            // and "1.x" equals "1.0".
            var x = i < a.Length && int.TryParse(a[i], out var p) ? p : 0;
            var y = i < b.Length && int.TryParse(b[i], out var q) ? q : 0;
            if (x != y) return x > y ? 1 : -1;
        }
        return 0;
    }
}

public static class DateTimeExt
{
    /// <summary>
    /// Packs the date into yyyymmdd digits: 7 March 2024 gives 20240307. The time of day is
    /// dropped. Larger numbers are later dates, but subtracting two does not give days: 1 February
    /// minus 31 January is 70.
    /// </summary>
    public static int ToInt(this DateTime date) => date.Year * 10000 + date.Month * 100 + date.Day;
}

public static class ListExt
{
    /// <summary>
    /// Puts one inserted item after every step source items and appends the leftovers: a b c d with
    /// x y z and step 2 becomes a b x c d y z. An empty source stays empty.
    /// </summary>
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
        // The caller's list object is refilled in place, so other holders of it see the merged
        // order.
        source.Clear();
        source.AddRange(result);
    }
}
