public static class Vector2Ext
{
    /// <summary>Degrees clockwise from straight up, in [0, 360).</summary>
    public static float Angle(this Vector2 vector)
    {
        var degrees = MathF.Atan2(vector.X, vector.Y) * 57.29578f;
        return vector.X < 0 ? degrees + 360 : degrees;
    }
}
