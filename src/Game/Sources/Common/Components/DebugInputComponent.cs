/// <summary>The debug row has a text field.</summary>
[Game]
public sealed class DebugInputComponent : IComponent
{
    public EScreenState ScreenState { get; set; }
}
