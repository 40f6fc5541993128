/*
 * Turns a pending command into a call to its handler. The constructor creates one handler per
 * command value, found by class name, and throws if one is missing or unusable, so a gap shows at
 * startup and not on first use. Later, GameContextExt.Execute replaces the command component, the
 * collector notices it, and Execute looks up the handler and runs it with the stored screen state
 * and parameters.
 */
using System.Reflection;

/// <summary>Runs the handler of the command issued since the previous pass; earlier ones of that pass are dropped.</summary>
public sealed class CommandsSystem : ReactiveSystem<GameEntity>
{
    private static readonly Assembly _gameAssembly = typeof(CommandsSystem).Assembly;

    /// <summary>Finds a handler class by its full name among the game's own classes; tests swap it.</summary>
    internal static Func<string, Type?> FindHandlerType { get; set; } = DefaultFindHandlerType;

    /// <summary>
    /// Handlers live as long as the system and serve every issue of their command, so a field in a
    /// handler keeps its value between runs.
    /// </summary>
    private readonly Dictionary<EGameCommand, IGameCommand> map = new();
    /// <summary>
    /// Names are made once here, so running a command needs no enum-to-string conversion.
    /// </summary>
    private readonly Dictionary<EGameCommand, string> _names = new();
    private readonly Services _services;

    public CommandsSystem(Contexts contexts, Services services) : base(contexts.game)
    {
        _services = services;
        // Two enum names with the same value appear twice in GetValues; Distinct keeps one handler
        // for them. The order decides which missing handler is reported first.
        foreach (var command in Enum.GetValues<EGameCommand>().Distinct().OrderBy(c => (int)c))
        {
            if (command == EGameCommand.None) continue;
            map[command] = CreateHandler(command);
            _names[command] = command.ToString();
        }
    }

    public int HandlerCount => map.Count;

    /// <summary>
    /// The name carries no namespace, so a handler must be declared in the global one to be found.
    /// </summary>
    internal static Type? DefaultFindHandlerType(string name) => _gameAssembly.GetType(name, throwOnError: false);

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.Command.Added());

    protected override bool Filter(GameEntity entity) => true;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities)
        {
            // The filter lets everything pass, so a command removed between its collection and
            // this pass is caught here.
            if (!e.hasCommand) continue;
            var component = e.command;
            var command = component.command;
            if (command == EGameCommand.None) continue;
            var screenState = component.screenState;
            var parameters = component.parameters;
            // A hang inside the handler is reported with its command.
            MainThreadTrail.Command = _names[command];
            map[command].Execute(_services, screenState, parameters);
            MainThreadTrail.Command = null;
        }
    }

    /// <summary>
    /// Joins the value's name and "Command", so a value CloseScreen leads to CloseScreenCommand.
    /// Each check throws with its own reason.
    /// </summary>
    private static IGameCommand CreateHandler(EGameCommand command)
    {
        var className = command + "Command";
        Log.Debug($"[Commands] {className}");
        var type = FindHandlerType(className)
            ?? throw new MissingCommandHandlerException(command, className, "no class of that name in the game");
        if (!typeof(IGameCommand).IsAssignableFrom(type))
            throw new MissingCommandHandlerException(command, className, "the class does not implement IGameCommand");
        if (type.GetConstructor(Type.EmptyTypes) == null)
            throw new MissingCommandHandlerException(command, className, "the class has no constructor without arguments");
        return (IGameCommand)Activator.CreateInstance(type)!;
    }
}

/// <summary>A command value without a usable handler class; the game cannot start without it.</summary>
public sealed class MissingCommandHandlerException(EGameCommand command, string className, string reason)
    : Exception($"Command {command} has no handler: {className}: {reason}.")
{
    public EGameCommand Command { get; } = command;
}
