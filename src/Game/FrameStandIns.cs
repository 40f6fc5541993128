// Minimal services the frame calls until the level-play work lands.

public sealed class ForceAnimationService
{
    public ForceAnimationService()
    {
    }
}
