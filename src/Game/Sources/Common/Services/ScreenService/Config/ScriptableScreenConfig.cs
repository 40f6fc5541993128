/// <summary>The screens' configuration asset; screens read no setting of their own yet.</summary>
public interface IScreenConfig
{
}

/// <inheritdoc cref="IScreenConfig"/>
public sealed class ScriptableScreenConfig : IScreenConfig
{
}
