/// <summary>A short message near the bottom of the window; returns at once.</summary>
public static class AndroidToast
{
    public static void Show(string message) => EngineLoop.Current?.Toast.Show(message);
}
