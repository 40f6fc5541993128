public static class StringExt
{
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
            var x = i < a.Length && int.TryParse(a[i], out var p) ? p : 0;
            var y = i < b.Length && int.TryParse(b[i], out var q) ? q : 0;
            if (x != y) return x > y ? 1 : -1;
        }
        return 0;
    }
}
