/*
 * Lets an index be switched on and off without knowing its entity or key type.
 */
namespace PicturePuzzle.Ecs;

public interface IEntityIndex
{
    string name { get; }
    void Activate();
    void Deactivate();
}
