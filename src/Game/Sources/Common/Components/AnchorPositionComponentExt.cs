public static class AnchorPositionComponentExt
{
    // Code that moves a view never reports back, so back stays false here.
    public static void AddAnchorPosition(this GameEntity e, Vector3 newValue) => e.AddAnchorPosition(newValue, false);

    public static void ReplaceAnchorPosition(this GameEntity e, Vector3 newValue) => e.ReplaceAnchorPosition(newValue, false);
}
