/// <summary>A piece of the level object while the level is built.</summary>
public sealed class PieceInfo
{
    /// <summary>A record without content of its own: descriptor code and tests that only need layer ids use it.</summary>
    public PieceInfo() : this(new GameObject("piece"))
    {
    }

    public PieceInfo(GameObject gameObject)
    {
        this.gameObject = gameObject;
    }

    public GameObject gameObject { get; }
    public RectTransform transform => gameObject.Transform;
    public string Name => gameObject.Name;

    public int sectionIndex;
    public int difficulty;
    public int layerId = -1;

    public bool IsMatched { get; set; }
    public int DefaultIndex { get; private set; }
    public bool IsDisabled { get; private set; }
    public int LineFinalDifficulty { get; private set; }

    public void SetDefaultIndex(int index) => DefaultIndex = index;
    public void SetMatched(bool isMatched) => IsMatched = isMatched;
    public void SetDisabled(bool isDisabled) => IsDisabled = isDisabled;
    public void SetLineFinalDifficulty(int difficulty) => LineFinalDifficulty = difficulty;

    public override string ToString() => Name;
}
