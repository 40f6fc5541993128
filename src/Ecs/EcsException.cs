namespace PicturePuzzle.Ecs;

/// <summary>
/// Misuse of the entity layer. These are programming errors: the message says what went wrong
/// and the hint says how to avoid it, and nothing in the game catches them.
/// </summary>
public class EcsException : Exception
{
    public EcsException(string message, string hint)
        : base(hint.Length == 0 ? message : message + "\n" + hint)
    {
        Hint = hint;
    }

    public string Hint { get; }
}
