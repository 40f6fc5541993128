/// <summary>
/// The short hold of a level's entities while a dialog over it opens or closes. The unlock belongs
/// to the level that was locked: once that level is unloaded or replaced it is dropped, so it can
/// never unlock a later level's entities.
/// </summary>
public static class LevelDialogLock
{
    public const float HoldDuration = 1;

    /// <summary>Locks the level now and unlocks it after the hold.</summary>
    public static void HoldLevel(string placement, string? loadedLog = null)
    {
        LevelController.LockEntities(placement);
        UnlockLater(placement, loadedLog);
    }

    /// <summary>Unlocks the current level after the hold, if it is still the one in play.</summary>
    public static void UnlockLater(string placement, string? loadedLog = null)
    {
        var level = LevelController.I;
        Tween.Delay(HoldDuration, () =>
        {
            if (level is not { IsCurrent: true } || !ReferenceEquals(level, LevelController.I))
            {
                Log.Info($"[LevelDialogLock] {placement}: the level went, its unlock is dropped");
                return;
            }
            if (loadedLog != null) Log.Info(loadedLog);
            LevelController.UnlockEntities(placement);
        }).SetId(level);
    }
}
