// Minimal services the frame calls until the controls and level-play work lands.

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
