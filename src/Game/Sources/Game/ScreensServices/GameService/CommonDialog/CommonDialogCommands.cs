/// <summary>Scope locks of the common dialogs and the shared "No ad to watch" answer.</summary>
public static class CommonDialogCommands
{
    public const string NoAdTitle = "No ad to watch";
    public const string NoAdDescription = "Please wait some time until the ad is loaded";
    public const string NoAdContinue = "Continue";

    public static void LockEntities(string scope) => SetLocked(scope, true);

    public static void UnlockEntities(string scope) => SetLocked(scope, false);

    /// <summary>Flags every entity of the scope destroyed; the cleanup removes them at the end of the frame.</summary>
    public static void UnloadEntities(string scope)
    {
        foreach (var e in C.Game.GetEntitiesWithContainsIn(scope).ToArray())
            if (e.isEnabled) e.isDestroyed = true;
    }

    /// <summary>The dialog shown whenever a rewarded ad is not ready; both its buttons only close it.</summary>
    public static GameEntity ShowNoAdDialog(string placement) =>
        ScreenService.OpenDialog()
            .AddAnalyticOnShow(Ev.no_ad_dialog)
            .WithPlacement(placement)
            .AddTitle(NoAdTitle)
            .AddDescription(NoAdDescription)
            .AddButtonGreen(NoAdContinue, null, EGameCommand.None)
            .AddCloseButton(null, EGameCommand.None)
            .Show();

    private static void SetLocked(string scope, bool locked)
    {
        Log.Debug($"LockEntities {scope}{(locked ? " lock" : " unlock")}");
        foreach (var e in C.Game.GetEntitiesWithContainsIn(scope).ToArray())
        {
            if (!e.isEnabled) continue;
            Log.Debug($"LockEntities {e}");
            e.isLocked = locked;
        }
    }
}
