namespace PicturePuzzle.Ecs;

/// <summary>One trigger of a collector: a matcher and the group event that gathers.</summary>
public readonly struct TriggerOnEvent<TEntity> where TEntity : class, IEntity
{
    public readonly IMatcher<TEntity> Matcher;
    public readonly GroupEvent GroupEvent;

    public TriggerOnEvent(IMatcher<TEntity> matcher, GroupEvent groupEvent)
    {
        this.Matcher = matcher;
        this.GroupEvent = groupEvent;
    }
}

public static class TriggerOnEventMatcherExtension
{
    /// <summary>Gathers on add; a replace counts as an add.</summary>
    public static TriggerOnEvent<TEntity> Added<TEntity>(this IMatcher<TEntity> matcher) where TEntity : class, IEntity =>
        new(matcher, GroupEvent.Added);

    public static TriggerOnEvent<TEntity> Removed<TEntity>(this IMatcher<TEntity> matcher) where TEntity : class, IEntity =>
        new(matcher, GroupEvent.Removed);

    public static TriggerOnEvent<TEntity> AddedOrRemoved<TEntity>(this IMatcher<TEntity> matcher) where TEntity : class, IEntity =>
        new(matcher, GroupEvent.AddedOrRemoved);
}
