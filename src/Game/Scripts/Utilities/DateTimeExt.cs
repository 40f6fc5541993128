public static class DateTimeExt
{
    public static int ToInt(this DateTime date) => date.Year * 10000 + date.Month * 100 + date.Day;

    // Remote delays can be any number: a moment past the calendar is the calendar's end, never a throw.
    public static DateTime AddMinutesSaturated(this DateTime time, double minutes) => AddSaturated(time, minutes, TimeSpan.TicksPerMinute);
    public static DateTime AddSecondsSaturated(this DateTime time, double seconds) => AddSaturated(time, seconds, TimeSpan.TicksPerSecond);
    public static DateTime AddDaysSaturated(this DateTime time, double days) => AddSaturated(time, days, TimeSpan.TicksPerDay);

    /// <summary>The time moved by whole days; false, and the time unchanged, when that leaves the calendar.</summary>
    public static bool TryAddDays(this DateTime time, int days, out DateTime moved)
    {
        var date = time.Date;
        if (days > (DateTime.MaxValue.Date - date).Days || days < (DateTime.MinValue - date).Days)
        {
            moved = time;
            return false;
        }
        moved = time.AddDays(days);
        return true;
    }

    /// <summary>The time moved by an amount of units; clamped to the representable range, not-a-number moves nothing.</summary>
    public static DateTime AddSaturated(DateTime time, double amount, long ticksPerUnit)
    {
        if (double.IsNaN(amount)) return time;
        var ticks = amount * ticksPerUnit;
        var max = (double)(DateTime.MaxValue.Ticks - time.Ticks);
        var min = (double)(DateTime.MinValue.Ticks - time.Ticks);
        if (ticks >= max) return new DateTime(DateTime.MaxValue.Ticks, time.Kind);
        if (ticks <= min) return new DateTime(DateTime.MinValue.Ticks, time.Kind);
        return new DateTime(time.Ticks + (long)ticks, time.Kind);
    }
}
