/// <summary>Ordinal of a line's section among the template's section objects.</summary>
[Game]
public sealed class SectionFromPrefabComponent : IComponent
{
    public int index;
}
