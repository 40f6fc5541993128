/// <summary>The continue dialog's scope, locked while a watched ad completes the skip.</summary>
public static class LevelContinueCommands
{
    public const string containIn = nameof(EScreenState.LevelContinueDialog);

    public static void LockEntities() => CommonDialogCommands.LockEntities(containIn);

    public static void UnlockEntities() => CommonDialogCommands.UnlockEntities(containIn);
}
