/// <summary>How a level ended.</summary>
[Flags]
public enum ELevelResult
{
    None = 0,
    Completed = 1,
    Exited = 2,
    Skipped = 4,
    Failed = 8,
    Success = Completed | Skipped,
}

public static class ELevelResultExt
{
    /// <summary>
    /// One shared bit is enough: Skipped (4) &amp; Success (5) gives 4, Failed (8) gives 0.
    /// </summary>
    public static bool IsSuccess(this ELevelResult result) => (result & ELevelResult.Success) != 0;
}
