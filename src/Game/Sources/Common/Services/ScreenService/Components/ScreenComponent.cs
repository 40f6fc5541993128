/// <summary>A screen entity: its state and its show and hide durations in seconds.</summary>
[Game]
public sealed class ScreenComponent : IComponent
{
    public EScreenState screen;
    public float showDuration;
    public float hideDuration;
}
