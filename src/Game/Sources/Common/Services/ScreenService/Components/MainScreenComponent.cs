/// <summary>The screen is a main screen.</summary>
[Game]
public sealed class MainScreenComponent : IComponent
{
}
