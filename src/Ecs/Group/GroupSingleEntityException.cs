/*
 * Reports a single-entity request on a group with several members, quoting its count at the throw
 * and the matcher text passed in.
 */
namespace PicturePuzzle.Ecs;

public sealed class GroupSingleEntityException : EcsException
{
    public GroupSingleEntityException(IGroup group, string matcher)
        : base($"The group {matcher} holds {group.Count} entities where a single one was asked for.",
            "Ask for a single entity only of a group that can hold at most one, such as a unique component's.")
    {
    }
}
