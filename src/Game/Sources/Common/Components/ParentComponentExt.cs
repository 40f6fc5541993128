/// <summary>
/// Lets callers omit isWorldPositions, passing false so the object's on-screen place isn't kept.
/// </summary>
public static class ParentComponentExt
{
    public static void AddParent(this GameEntity entity, RectTransform newValue) => entity.AddParent(newValue, false);

    public static void ReplaceParent(this GameEntity entity, RectTransform newValue) => entity.ReplaceParent(newValue, false);
}
