/*
 * Builds collectors from matchers by fetching the context's group for each one and pairing it with
 * an event kind. The collector returned is already gathering.
 */
namespace PicturePuzzle.Ecs;

public static class ContextExtension
{
    /// <summary>
    /// Gathers on the Added event only; pass triggers to the other overload to choose differently.
    /// </summary>
    public static ICollector<TEntity> CreateCollector<TEntity>(this IContext<TEntity> context, IMatcher<TEntity> matcher)
        where TEntity : class, IEntity =>
        context.CreateCollector(new TriggerOnEvent<TEntity>(matcher, GroupEvent.Added));

    public static ICollector<TEntity> CreateCollector<TEntity>(this IContext<TEntity> context, params TriggerOnEvent<TEntity>[] triggers)
        where TEntity : class, IEntity
    {
        var groups = new IGroup<TEntity>[triggers.Length];
        var events = new GroupEvent[triggers.Length];
        for (var i = 0; i < triggers.Length; i++)
        {
            // GetGroup caches by matcher, so collectors with equal matchers listen to one shared
            // group.
            groups[i] = context.GetGroup(triggers[i].Matcher);
            events[i] = triggers[i].GroupEvent;
        }
        return new Collector<TEntity>(groups, events);
    }
}
