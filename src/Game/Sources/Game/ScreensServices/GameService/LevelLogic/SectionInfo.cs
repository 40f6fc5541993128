/// <summary>A section of the level object while the level is built.</summary>
public sealed class SectionInfo
{
    public SectionInfo(GameObject gameObject, int sectionIndex, bool isFinal)
    {
        this.gameObject = gameObject;
        this.sectionIndex = sectionIndex;
        this.isFinal = isFinal;
    }

    public GameObject gameObject { get; }
    public RectTransform transform => gameObject.Transform;
    public string Name => gameObject.Name;
    public readonly int sectionIndex;
    public readonly bool isFinal;

    public override string ToString() => Name;
}
