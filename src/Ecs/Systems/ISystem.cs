/*
 * Splits a system's work into phases, one interface each, so a class joins a phase by implementing
 * its interface.
 */
namespace PicturePuzzle.Ecs;

public interface ISystem
{
}

public interface IInitializeSystem : ISystem
{
    void Initialize();
}

public interface IExecuteSystem : ISystem
{
    void Execute();
}

public interface ICleanupSystem : ISystem
{
    void Cleanup();
}

public interface ITearDownSystem : ISystem
{
    void TearDown();
}

/// <summary>
/// Being an IExecuteSystem, it can be run wherever plain execute systems are.
/// </summary>
public interface IReactiveSystem : IExecuteSystem
{
    void Activate();
    void Deactivate();
    void Clear();
}
