// Minimal services the frame calls until the services and controls branches land.

public sealed class ApplovinService
{
    public static ApplovinService I { get; } = new();

    public bool IsAppLovinInitialized { get; private set; }

    public void Init(bool consent, Action onInitialized)
    {
        onInitialized();
        IsAppLovinInitialized = true;
    }
}

public static class FirebaseService
{
    public static void Init() => IsInitialized = true;

    public static bool IsInitialized { get; private set; }
}

public sealed class RemoteConfigService
{
    public RemoteConfigService()
    {
    }

    public void Load(ProgressService progressService)
    {
    }

    public void TryUpdateConfig(bool validating)
    {
    }
}

public sealed class RemoteStoreService
{
}

public static partial class SingularService
{
    public static void Init(string customUserId) => IsInitialized = true;
}

public sealed class NotificationService
{
    public static NotificationService I { get; } = new();

    public void RequestPermission()
    {
    }

    public bool IsPermissionPending => false;

    public void OnApplicationPause(bool isPaused)
    {
    }
}

public sealed class TestUpdateConfigCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
    }
}

public sealed class BundleService
{
    public BundleService()
    {
    }
}

public static class BundleCache
{
    public static bool IsReady => true;

    public static void RegisterStorage(CacheStorage storage)
    {
    }
}

public sealed class CacheStorage
{
    public CacheStorage(string name, ECacheStorageType type, int count)
    {
    }
}

public enum ECacheStorageType
{
    ByMemory,
    Stack,
}

public sealed class PoolService
{
    public PoolService()
    {
    }
}

public sealed class ForceAnimationService
{
    public ForceAnimationService()
    {
    }
}
