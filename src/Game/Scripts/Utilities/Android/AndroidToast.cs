/// <summary>A short message near the bottom of the window, or just above what it confirms; returns at once.</summary>
public static class AndroidToast
{
    public static void Show(string message) => EngineLoop.Current?.Toast.Show(message);

    /// <summary>The message standing just above the object, so it never covers it.</summary>
    public static void ShowAbove(string message, RectTransform target)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        target.GetWorldCorners(corners);
        EngineLoop.Current?.Toast.Show(message, (corners[1] + corners[2]) / 2);
    }
}
