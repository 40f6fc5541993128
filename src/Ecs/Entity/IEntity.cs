/*
 * Describes an entity as a set of component slots addressed by index, plus a list of holders that
 * keep it retained. Groups and matchers work only through this contract.
 */
namespace PicturePuzzle.Ecs;

public interface IEntity
{
    event EntityComponentChanged? OnComponentAdded;
    event EntityComponentChanged? OnComponentRemoved;
    event EntityComponentReplaced? OnComponentReplaced;
    event EntityEvent? OnEntityReleased;
    event EntityEvent? OnDestroyEntity;

    int TotalComponents { get; }
    int CreationIndex { get; }
    bool isEnabled { get; }
    ContextInfo ContextInfo { get; }

    void AddComponent(int index, IComponent component);
    void RemoveComponent(int index);
    void ReplaceComponent(int index, IComponent? component);
    IComponent GetComponent(int index);
    bool HasComponent(int index);
    /// <summary>
    /// Matcher relies on this for its all-of set, so it has to mean that every index is present;
    /// HasAnyComponent needs just one.
    /// </summary>
    bool HasComponents(int[] indices);
    bool HasAnyComponent(int[] indices);
    void RemoveAllComponents();
    Stack<IComponent> GetComponentPool(int index);
    T CreateComponent<T>(int index) where T : IComponent, new();

    int RetainCount { get; }
    IReadOnlyCollection<object> Owners { get; }
    bool IsRetainedBy(object owner);
    /// <summary>
    /// The owner object is the holder's identity: Release must be given the same one that was
    /// passed here.
    /// </summary>
    void Retain(object owner);
    void Release(object owner);

    void Destroy();
}
