/// <summary>Declared with the scroll items; unused.</summary>
[Game]
public sealed class HideInScrollComponent : IComponent
{
}
