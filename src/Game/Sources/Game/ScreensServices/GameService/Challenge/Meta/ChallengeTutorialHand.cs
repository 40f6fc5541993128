/// <summary>
/// The tutorial hand of the first challenge: its down-and-up fingers over the next piece. It
/// stays off until activated, and a deactivated hand shows nothing.
/// </summary>
public static class ChallengeTutorialHand
{
    public static bool IsActive { get; private set; }

    public static void Activate(int prematchedPiecesCount, int hintCount)
    {
        IsActive = true;
        Log.Info("[ChallengeTutorialHand] activated with " + prematchedPiecesCount + " placed pieces, " + hintCount + " hints");
    }

    public static void Show()
    {
        if (!IsActive) return;
        Log.Info("[ChallengeTutorialHand] show");
    }

    public static void Deactivate() => IsActive = false;
}
