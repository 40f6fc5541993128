public sealed class MenuItemCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        Log.Warning("[Commands] MenuItem is not available yet");
}
