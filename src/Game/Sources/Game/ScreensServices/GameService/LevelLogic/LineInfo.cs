/// <summary>An outline line of the level object with its difficulty variants while the level is built.</summary>
public sealed class LineInfo
{
    public const int SlotsCount = 3;

    public LineInfo(int id, int section, int sectionFromPrefab)
    {
        this.id = id;
        this.section = section;
        this.sectionFromPrefab = sectionFromPrefab;
    }

    public readonly int id;
    public readonly int section;
    public readonly int sectionFromPrefab;

    /// <summary>Variant slots: 0 easy, 1 medium, 2 hard; an empty slot holds null.</summary>
    public readonly List<GameObject?> gameObjects = new() { null, null, null };

    public int PreferredDifficulty { get; private set; } = -1;
    public int ForceDifficulty { get; private set; } = -1;
    public int FinalDifficulty { get; private set; } = -1;
    public bool IsAbilityXRay { get; private set; }

    public void AddObject(int difficulty, GameObject gameObject) => gameObjects[ClampSlot(difficulty)] = gameObject;

    public bool HasObject(int difficulty) => difficulty is >= 0 and < SlotsCount && gameObjects[difficulty] != null;

    public List<GameObject> GetAllObjects()
    {
        var result = new List<GameObject>(SlotsCount);
        foreach (var obj in gameObjects)
            if (obj != null) result.Add(obj);
        return result;
    }

    public List<GameObject> GetOtherObjects(GameObject? chosen)
    {
        var result = new List<GameObject>(SlotsCount);
        foreach (var obj in gameObjects)
            if (obj != null && !ReferenceEquals(obj, chosen)) result.Add(obj);
        return result;
    }

    /// <summary>
    /// The variant shown at the level difficulty: a forced slot wins even when empty; otherwise the
    /// preferred slot (hard when unset), stepped down past slots above the level or empty; slot 0 last.
    /// </summary>
    public GameObject? GetObjectAvailableDifficulty(int levelDifficulty, out int chosenSlot)
    {
        if (ForceDifficulty is >= 0 and < SlotsCount)
        {
            chosenSlot = ForceDifficulty;
            return gameObjects[chosenSlot];
        }

        var level = ProgressService.BaseLevelDesc.ClampDifficulty(levelDifficulty);
        var slot = PreferredDifficulty is >= 0 and < SlotsCount ? PreferredDifficulty : SlotsCount - 1;
        while (slot >= 0 && (slot > level || gameObjects[slot] == null)) slot--;
        chosenSlot = slot < 0 ? 0 : slot;
        return gameObjects[chosenSlot];
    }

    public void SetPreferredDifficulty(int difficulty) => PreferredDifficulty = difficulty;
    public void SetForceDifficulty(int difficulty) => ForceDifficulty = difficulty;
    public void SetFinalDifficulty(int difficulty) => FinalDifficulty = difficulty;
    public void SetAbilityXRay(bool isXRay) => IsAbilityXRay = isXRay;

    private static int ClampSlot(int difficulty) => Math.Clamp(difficulty, 0, SlotsCount - 1);

    public override string ToString() => "line " + id;
}
