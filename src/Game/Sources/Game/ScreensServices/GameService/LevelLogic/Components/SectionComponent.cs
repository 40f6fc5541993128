/// <summary>Section index of a section, line, effect or piece.</summary>
[Game]
public sealed class SectionComponent : IComponent
{
    public int index;
}
