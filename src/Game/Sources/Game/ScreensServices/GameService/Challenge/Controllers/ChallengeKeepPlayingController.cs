/// <summary>Locks and unlocks the keep-playing dialog's buttons while its revive ad runs.</summary>
public static class ChallengeKeepPlayingController
{
    public static readonly string containIn = nameof(EScreenState.ChallengeKeepPlayingDialog);

    public static void LockEntities() => CommonDialogCommands.LockEntities(containIn);

    public static void UnlockEntities() => CommonDialogCommands.UnlockEntities(containIn);
}
