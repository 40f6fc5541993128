/// <summary>The game-back dialog's scope and its lock; the challenge dialogs share the same lock.</summary>
public static class GameBackCommands
{
    public const string containIn = nameof(EScreenState.GameBackDialogScreen);

    public static void LockEntities() => CommonDialogCommands.LockEntities(containIn);

    public static void UnlockEntities() => CommonDialogCommands.UnlockEntities(containIn);

    public static void LogClick(string option)
    {
        var props = HintCommands.LevelProps();
        props["option"] = option;
        AnalyticService.Log(Ev.click_gamebackdialog, props);
    }
}
