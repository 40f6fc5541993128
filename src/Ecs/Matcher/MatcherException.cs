/*
 * Reports a source matcher whose Indices do not hold exactly one entry; the constructor's argument
 * is that count.
 */
namespace PicturePuzzle.Ecs;

public sealed class MatcherException : EcsException
{
    public MatcherException(int indices)
        : base($"A matcher made from other matchers needs matchers of exactly one component each, but one has {indices}.",
            "Combine the cached single-component matchers, or pass component indices.")
    {
    }
}
