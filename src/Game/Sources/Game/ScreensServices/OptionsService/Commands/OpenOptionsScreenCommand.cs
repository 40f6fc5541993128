/// <summary>
/// Triggers a remote config update, then opens the options screen; OpenOverGallery keeps the
/// gallery locked until that screen has its object.
/// </summary>
public sealed class OpenOptionsScreenCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Debug("OpenOptionsScreenCommand");
        services.RemoteConfigService.TryUpdateConfig(true);
        OptionsCommands.OpenOverGallery(EScreenState.OptionsScreen, () => Log.Debug("OptionsScreenView loaded"));
    }
}
