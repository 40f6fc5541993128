/// <summary>Debug tools: fetch the remote configuration now, ignoring the cache age.</summary>
public sealed class TestUpdateConfigCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        services.RemoteConfigService.TestLoad();
}
