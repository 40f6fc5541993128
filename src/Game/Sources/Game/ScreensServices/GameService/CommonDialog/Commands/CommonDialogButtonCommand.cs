/// <summary>
/// A callback-bound dialog button: locks the dialog's scope, hides the dialog, then runs the
/// callback, so whatever the callback opens comes over a dialog that is already going away.
/// </summary>
public sealed class CommonDialogButtonCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Debug("CommonDialogButtonCommand");
        if (parameters is not { Length: 3 })
        {
            Log.Warning("[Commands] CommonDialogButton needs (callback, dialog, scope)");
            return;
        }
        if (parameters[2] is string scope) CommonDialogCommands.LockEntities(scope);
        if (parameters[1] is GameEntity { isEnabled: true } dialog) services.ScreenService.HideScreen(dialog);
        if (parameters[0] is Action callback) callback();
    }
}
