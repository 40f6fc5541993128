/// <summary>The force-hint dialog: it accepts by itself after a few seconds and grants a hint.</summary>
public sealed class ForceHintDialogView() : AnimatedScreenView(OpenClip, HideClip)
{
    public const string OpenClip = "Open", HideClip = "Hide";

    /// <summary>
    /// The scope is the screen state's name, with no number as in the common dialog, so instances
    /// of this dialog share it.
    /// </summary>
    private readonly string _containIn = nameof(EScreenState.ForceHintDialogScreen);

    public override void OnShowScreen(GameEntity entity)
    {
        base.OnShowScreen(entity);
        // A negative delay is raised to 0, so it accepts without waiting. The Transform as ID lets
        // OnHideOwn and OnDestroy cancel the pending accept.
        Tween.Sequence()
            .AppendInterval(Math.Max(0, C.Config.hintConfig.hintForceAutoCloseSec))
            .AppendCallback(() =>
            {
                LockEntities();
                C.Game.Execute(EGameCommand.AcceptForceHintDialog, EScreenState.ForceHintDialogScreen);
            })
            .SetId(Transform);
    }

    /// <summary>
    /// Killing the sequence first keeps a dialog hidden early from accepting later and granting its
    /// hint.
    /// </summary>
    protected override void OnHideOwn()
    {
        Tween.Kill(Transform);
        LockEntities();
    }

    protected override void OnDestroy()
    {
        Tween.Kill(Transform);
        CommonDialogCommands.UnloadEntities(_containIn);
        base.OnDestroy();
    }

    public void LockEntities() => CommonDialogCommands.LockEntities(_containIn);

    public void UnlockEntities() => CommonDialogCommands.UnlockEntities(_containIn);
}
