/// <summary>The force-hint dialog: it accepts by itself after a few seconds and grants a hint.</summary>
public sealed class ForceHintDialogView : ScreenView
{
    public const string OpenClip = "Open", HideClip = "Hide";

    // Set on the template.
    public ClipPlayer? _animation;

    private readonly string _containIn = nameof(EScreenState.ForceHintDialogScreen);


    public override void OnShowScreen(GameEntity entity)
    {
        base.OnShowScreen(entity);
        _animation?.Play(OpenClip);
        Tween.Sequence()
            .AppendInterval(Math.Max(0, C.Config.hintConfig.hintForceAutoCloseSec))
            .AppendCallback(() =>
            {
                LockEntities();
                C.Game.Execute(EGameCommand.AcceptForceHintDialog, EScreenState.ForceHintDialogScreen);
            })
            .SetId(transform);
    }

    public override void OnHideScreen(GameEntity entity)
    {
        if (!ReferenceEquals(entity, Entity)) return;
        Tween.Kill(transform);
        LockEntities();
        _animation?.Play(HideClip);
    }

    protected override void OnDestroy()
    {
        Tween.Kill(transform);
        CommonDialogCommands.UnloadEntities(_containIn);
        base.OnDestroy();
    }

    public void LockEntities() => CommonDialogCommands.LockEntities(_containIn);

    public void UnlockEntities() => CommonDialogCommands.UnlockEntities(_containIn);
}
