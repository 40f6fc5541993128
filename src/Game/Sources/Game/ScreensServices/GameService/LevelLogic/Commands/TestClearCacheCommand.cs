/// <summary>The debug row "Clear cache": empties the bundle cache storages and the downloaded bundles on disk.</summary>
public sealed class TestClearCacheCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Debug("TestClearCacheCommand");
        GameHost.Current.ClearContentCache();
        services.BundleService.DiskCache?.Clear();
    }
}
