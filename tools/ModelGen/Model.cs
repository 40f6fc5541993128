/*
 * Carries the component declarations from the reader to the generator. ModelReader builds one
 * ComponentInfo per component and one ContextModel per context, and a component that names several
 * contexts is the same instance in each. Names used in generated code are computed from ClassName
 * and the context name on demand, so they cannot drift apart. ModelGenException reports bad input,
 * which Program turns into exit code 1.
 */
namespace PicturePuzzle.ModelGen;

public enum IndexKind
{
    None,
    Many,
    One,
}

public enum EventTarget
{
    Self,
    Any,
}

public enum CleanupMode
{
    DestroyEntity,
    RemoveComponent,
}

public sealed record FieldInfo(string Name, string Type, IndexKind Index);

public sealed record EventInfo(EventTarget Target, int Order);

public sealed record CleanupInfo(CleanupMode Mode, int Order);

public sealed class ComponentInfo
{
    public required string ClassName { get; init; }
    public required IReadOnlyList<string> Contexts { get; init; }
    public required IReadOnlyList<FieldInfo> Fields { get; init; }
    public required IReadOnlyList<string> Usings { get; init; }
    public required string Location { get; init; }
    public bool IsUnique { get; init; }
    /// <summary>
    /// Null without an [Event] attribute; EventName and ListenerInterface dereference it, so test
    /// it first.
    /// </summary>
    public EventInfo? Event { get; init; }
    public CleanupInfo? Cleanup { get; init; }

    /// <summary>Set on the listener components the generator adds for events.</summary>
    public ComponentInfo? ListenerOf { get; init; }

    /// <summary>The class name without a trailing "Component".</summary>
    public string Name => ClassName.EndsWith("Component", StringComparison.Ordinal) && ClassName.Length > "Component".Length
        ? ClassName[..^"Component".Length]
        : ClassName;

    public bool IsFlag => Fields.Count == 0;

    /// <summary>
    /// ModelReader rejects a second indexed field, so the first match is the only one.
    /// </summary>
    public FieldInfo? IndexField => Fields.FirstOrDefault(f => f.Index != IndexKind.None);

    /// <summary>The event's name: the component's, with "Any" in front for Any events.</summary>
    public string EventName => (Event!.Target == EventTarget.Any ? "Any" : "") + Name;

    /// <summary>
    /// An Any event on ScoreComponent gives IAnyScoreListener. MakeListener builds the same name
    /// separately, so change both together.
    /// </summary>
    public string ListenerInterface => "I" + EventName + "Listener";
}

public sealed class ContextModel
{
    public ContextModel(string name, IReadOnlyList<ComponentInfo> components)
    {
        Name = name;
        Components = components;
    }

    public string Name { get; }

    /// <summary>In index order.</summary>
    public IReadOnlyList<ComponentInfo> Components { get; }

    /// <summary>
    /// Matches by reference, so pass an instance taken from the model, not an equal-looking copy.
    /// The position found is the component's index in this context.
    /// </summary>
    public int IndexOf(ComponentInfo component)
    {
        for (var i = 0; i < Components.Count; i++)
            if (ReferenceEquals(Components[i], component)) return i;
        throw new InvalidOperationException(component.ClassName + " is not in the " + Name + " context.");
    }

    public string Lower => Naming.LowerFirst(Name);
    public string Entity => Name + "Entity";
    public string Context => Name + "Context";
    public string Lookup => Name + "ComponentsLookup";
    public string Matcher => Name + "Matcher";
}

public sealed class ModelGenException : Exception
{
    public ModelGenException(string message) : base(message)
    {
    }
}

public static class Naming
{
    public static string LowerFirst(string s) => s.Length == 0 ? s : char.ToLowerInvariant(s[0]) + s[1..];

    public static string UpperFirst(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    public static string Param(FieldInfo field) => "new" + UpperFirst(field.Name);
}
