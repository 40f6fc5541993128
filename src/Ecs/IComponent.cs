namespace PicturePuzzle.Ecs;

/// <summary>Marker of every component: plain data held by an entity at its component index.</summary>
public interface IComponent
{
}
