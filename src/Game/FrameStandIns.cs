// Minimal services the frame calls until the pools and level-play work lands.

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
