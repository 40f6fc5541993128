public static class ParentComponentExt
{
    public static void AddParent(this GameEntity entity, Transform newValue) => entity.AddParent(newValue, false);

    public static void ReplaceParent(this GameEntity entity, Transform newValue) => entity.ReplaceParent(newValue, false);
}
