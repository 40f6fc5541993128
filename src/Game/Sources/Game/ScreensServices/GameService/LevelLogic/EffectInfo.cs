/// <summary>An effect layer of the level object while the level is built.</summary>
public sealed class EffectInfo
{
    public EffectInfo(GameObject gameObject, int sectionIndex, int layerId, bool isFinal, EEffectModeInfo mode)
    {
        this.gameObject = gameObject;
        this.sectionIndex = sectionIndex;
        this.layerId = layerId;
        this.isFinal = isFinal;
        this.mode = mode;
    }

    public GameObject gameObject { get; }
    public RectTransform transform => gameObject.Transform;
    public readonly int sectionIndex;
    public readonly int layerId;
    public readonly bool isFinal;
    public readonly EEffectModeInfo mode;

    /// <summary>Read when asked: an animation root is renamed before its effect is recorded.</summary>
    public string Name => gameObject.Name.Trim();

    public override string ToString() => Name;
}
