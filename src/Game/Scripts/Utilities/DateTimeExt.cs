public static class DateTimeExt
{
    public static int ToInt(this DateTime date) => date.Year * 10000 + date.Month * 100 + date.Day;
}
