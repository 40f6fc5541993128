/// <summary>The most recently matched board piece.</summary>
[Game]
public sealed class LastMatchedComponent : IComponent
{
}
