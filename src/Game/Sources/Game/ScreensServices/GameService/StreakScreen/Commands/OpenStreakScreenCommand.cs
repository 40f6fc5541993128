/// <summary>
/// Opens the streak screen through OptionsCommands.OpenOverGallery, whatever screen or parameters
/// are passed in.
/// </summary>
public sealed class OpenStreakScreenCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Debug("OpenStreakScreenCommand");
        OptionsCommands.OpenOverGallery(EScreenState.StreakScreen);
    }
}
