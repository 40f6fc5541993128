namespace PicturePuzzle.Engine.Raylib;

/// <summary>
/// Tracks the one native window of the process. GPU objects remember the generation they were made
/// in, so disposing one after its window closed (or in a later window) never calls into a dead context.
/// </summary>
internal static class NativeContext
{
    public static bool IsOpen { get; private set; }
    public static int Generation { get; private set; }

    public static void Opened()
    {
        IsOpen = true;
        Generation++;
    }

    public static void Closed() => IsOpen = false;

    public static bool IsAlive(int madeIn) => IsOpen && madeIn == Generation;
}
