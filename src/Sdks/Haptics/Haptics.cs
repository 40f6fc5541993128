namespace PicturePuzzle.Sdks;

/// <summary>
/// The haptics facility. A desktop has no vibration motor, so the impacts do nothing but count,
/// which lets a caller see that it asked.
/// </summary>
public static class Haptics
{
    public static int LightImpacts { get; private set; }
    public static int Successes { get; private set; }

    public static void LightImpact() => LightImpacts++;

    public static void Success() => Successes++;

    public static void Reset()
    {
        LightImpacts = 0;
        Successes = 0;
    }
}
