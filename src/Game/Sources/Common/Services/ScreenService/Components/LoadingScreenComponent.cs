/// <summary>The screen is the loading screen.</summary>
[Game]
public sealed class LoadingScreenComponent : IComponent
{
}
