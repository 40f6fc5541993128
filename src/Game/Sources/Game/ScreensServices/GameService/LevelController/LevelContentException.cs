/// <summary>A level object the build cannot use: no background, or a kept line without a usable variant.</summary>
public sealed class LevelContentException : Exception
{
    public LevelContentException(string message) : base(message)
    {
    }
}
