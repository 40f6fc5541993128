/// <summary>The other screens have been dealt with; the template may load.</summary>
[Game]
public sealed class ScreenValidated : IComponent
{
}
