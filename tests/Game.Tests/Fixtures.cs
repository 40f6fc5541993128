namespace PicturePuzzle.Game.Tests;

/// <summary>A fresh model with the generated event and cleanup groups run the way the frame runs them.</summary>
internal sealed class Frame
{
    public Frame(params Func<Contexts, ISystem>[] before)
    {
        contexts = new Contexts();
        systems = new Feature("Frame");
        foreach (var make in before) systems.Add(make(contexts));
        systems.Add(new GameEventSystems(contexts));
        systems.Add(new GameCleanupSystems(contexts));
    }

    public readonly Contexts contexts;
    public readonly Feature systems;
    public GameContext game => contexts.game;

    /// <summary>The execute phase of every system, then the cleanup phase.</summary>
    public void Run()
    {
        systems.Execute();
        systems.Cleanup();
    }
}

/// <summary>An execute system that runs an action at its place in the frame.</summary>
internal sealed class ActionSystem : IExecuteSystem
{
    private readonly Action _action;

    public ActionSystem(Action action) => _action = action;

    public void Execute() => _action();
}

internal static class Repo
{
    public static string Root =>
        PicturePuzzle.ModelGen.ModelGenerator.FindRepoRoot(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("The tests run from inside the repository.");
}
