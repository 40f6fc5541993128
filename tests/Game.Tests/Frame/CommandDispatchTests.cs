/*
 * Checks how issued game commands reach their handlers. A recording handler replaces the menu-item
 * one through the type lookup, and each run notes its screen, first parameter and frame number.
 * The tests issue commands, step frames and compare those notes. The second test class makes one
 * lookup fail and checks that start-up ends with that failure.
 */
namespace PicturePuzzle.Game.Tests.AppFrame;

public sealed class RecordingMenuItemCommand : IGameCommand
{
    /// <summary>
    /// The dispatcher is given only the type, so a test has no instance to read from and the record
    /// is static.
    /// </summary>
    public static readonly List<string> Runs = new();
    public static Action? Then;

    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Runs.Add($"{screenState} {parameters?[0]} frame {EngineLoop.Current!.Time.FrameCount}");
        var then = Then;
        // Cleared before the call so the hook runs once. Otherwise a hook that issues this command
        // would set itself off again in each later frame.
        Then = null;
        then?.Invoke();
    }

    /// <summary>A started game whose menu-item commands are recorded here instead of run.</summary>
    internal static FrameWorld StartedWorld()
    {
        // Static state outlives a test, so leftovers are dropped before the new world starts.
        Runs.Clear();
        Then = null;
        var world = new FrameWorld();
        // Must be set before start-up, which looks the handlers up. Disposing the world restores
        // the default lookup.
        CommandsSystem.FindHandlerType = name =>
            name == "MenuItemCommand" ? typeof(RecordingMenuItemCommand) : CommandsSystem.DefaultFindHandlerType(name);
        world.StartUp();
        Assert.True(world.Controller.IsInitialized, world.Controller.StartupFailure?.ToString());
        return world;
    }
}

public sealed class CommandDispatchTests : IDisposable
{
    private readonly FrameWorld _world = RecordingMenuItemCommand.StartedWorld();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void CommandsIssuedBeforeAPassCollapseIntoTheLastWhichRunsOnce()
    {
        _world.Game.Execute(EGameCommand.MenuItem, EScreenState.MenuScreen, ["first"]);
        _world.Game.Execute(EGameCommand.MenuItem, EScreenState.GameScreen, ["second"]);
        _world.Steps(3);

        // The first of the three frames: if the count is now 10, they were 8, 9 and 10, and the
        // command ran in 8. The extra frames would reveal a second run.
        var frame = _world.Engine.Loop.Time.FrameCount - 2;
        Assert.Equal(new[] { $"GameScreen second frame {frame}" }, RecordingMenuItemCommand.Runs);
    }

    [Fact]
    public void CommandIssuedByAHandlerRunsInTheNextFrame()
    {
        // This is issued while the first handler is still running, so it must wait for the
        // following frame.
        RecordingMenuItemCommand.Then = () => C.Game.Execute(EGameCommand.MenuItem, EScreenState.PauseScreen, ["chained"]);
        _world.Game.Execute(EGameCommand.MenuItem, EScreenState.MenuScreen, ["start"]);
        _world.Steps(3);

        var first = _world.Engine.Loop.Time.FrameCount - 2;
        Assert.Equal(new[] { $"MenuScreen start frame {first}", $"PauseScreen chained frame {first + 1}" }, RecordingMenuItemCommand.Runs);
    }

    [Fact]
    public void EveryCommandValueButNoneHasItsHandler() =>
        Assert.Equal(54, new CommandsSystem(Contexts.sharedInstance, C.Services).HandlerCount);
}

public sealed class MissingCommandHandlerStopsStartUp : IDisposable
{
    /// <summary>
    /// Built directly, since the helper above asserts that start-up succeeded.
    /// </summary>
    private readonly FrameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void StartUpStopsBeforeTheFrameLoopWithTheMissingClassNamed()
    {
        CommandsSystem.FindHandlerType = name => name == "PlayButtonCommand" ? null : CommandsSystem.DefaultFindHandlerType(name);
        _world.StartUp();
        // Extra frames after the failure show that the systems do not appear later either.
        _world.Steps(5);

        var failure = Assert.IsType<MissingCommandHandlerException>(_world.Controller.StartupFailure);
        Assert.Equal(EGameCommand.PlayButton, failure.Command);
        Assert.Contains("PlayButtonCommand", failure.Message);
        Assert.False(_world.Controller.IsInitialized);
        Assert.False(_world.Game.hasSystems);
        var exception = Assert.Single(_world.Events(), e => e.Name == "exception");
        Assert.Contains("PlayButtonCommand", exception.Params.GetProperty("reason").GetString());
    }
}
