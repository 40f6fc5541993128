/*
 * Defines what a group asks of a matcher and the steps for composing one. The return types narrow
 * at each step: all-of may be followed by any-of or none-of, any-of by none-of only.
 */
namespace PicturePuzzle.Ecs;

public interface IMatcher<TEntity> where TEntity : class, IEntity
{
    int[] Indices { get; }
    int[] AllOfIndices { get; }
    int[] NoneOfIndices { get; }
    bool Matches(TEntity entity);
}

public interface ICompoundMatcher<TEntity> : IMatcher<TEntity> where TEntity : class, IEntity
{
    string[]? componentNames { get; set; }
}

/// <summary>
/// Adds no method, which ends the chain: nothing more can be composed after none-of.
/// </summary>
public interface INoneOfMatcher<TEntity> : ICompoundMatcher<TEntity> where TEntity : class, IEntity
{
}

public interface IAnyOfMatcher<TEntity> : INoneOfMatcher<TEntity> where TEntity : class, IEntity
{
    INoneOfMatcher<TEntity> NoneOf(params int[] indices);
    INoneOfMatcher<TEntity> NoneOf(params IMatcher<TEntity>[] matchers);
}

public interface IAllOfMatcher<TEntity> : IAnyOfMatcher<TEntity> where TEntity : class, IEntity
{
    IAnyOfMatcher<TEntity> AnyOf(params int[] indices);
    IAnyOfMatcher<TEntity> AnyOf(params IMatcher<TEntity>[] matchers);
}
