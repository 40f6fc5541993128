/// <summary>
/// Puts a component into a context. A component may carry several of these; the generator gives
/// it an index and an accessor family in each.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public abstract class ContextAttribute : Attribute
{
    protected ContextAttribute(string contextName)
    {
        this.contextName = contextName;
    }

    public readonly string contextName;
}

public sealed class GameAttribute : ContextAttribute
{
    public GameAttribute() : base("Game")
    {
    }
}

public sealed class InputAttribute : ContextAttribute
{
    public InputAttribute() : base("Input")
    {
    }
}

public sealed class ConfigAttribute : ContextAttribute
{
    public ConfigAttribute() : base("Config")
    {
    }
}
