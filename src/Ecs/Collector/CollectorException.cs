/*
 * Reports group and event arrays of unequal length; the Collector constructor throws it before
 * subscribing to any group.
 */
namespace PicturePuzzle.Ecs;

public sealed class CollectorException : EcsException
{
    public CollectorException(int groups, int events)
        : base($"A collector needs one group event per group, but it got {groups} groups and {events} events.",
            "Build collectors from triggers (matcher.Added(), .Removed(), .AddedOrRemoved()).")
    {
    }
}
