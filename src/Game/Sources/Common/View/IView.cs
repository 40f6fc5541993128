/// <summary>An engine-side view that shows one entity while linked to it.</summary>
public interface IView
{
    void Link(GameEntity entity);
    void Unlink();
    GameObject GameObject { get; }
}
