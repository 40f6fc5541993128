/// <summary>Text id of an entity, such as "section_final" or "level".</summary>
[Game]
public sealed class IdComponent : IComponent
{
    public string value = null!;
}
