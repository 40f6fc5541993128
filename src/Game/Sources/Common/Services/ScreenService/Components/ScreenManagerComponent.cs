/// <summary>RectTransform under which screen objects are made.</summary>
[Game]
[Unique]
public sealed class ScreenManagerComponent : IComponent
{
    public RectTransform container = null!;
}
