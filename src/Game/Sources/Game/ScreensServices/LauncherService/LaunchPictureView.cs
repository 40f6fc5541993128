/// <summary>
/// The launch picture under the screens: it stands in for the launch screen while start-up waits on
/// its services, and goes the frame after the launch screen itself is on show over it.
/// </summary>
public sealed class LaunchPictureView : Behaviour
{
    private bool _covered;

    protected override void Update()
    {
        if (_covered)
        {
            GameObject.Destroy();
            return;
        }
        _covered = C.Game.hasServices && IsLaunchScreenShowing();
    }

    private static bool IsLaunchScreenShowing()
    {
        foreach (var e in C.Game.GetGroup(GameMatcher.AllOf(GameMatcher.Screen, GameMatcher.Instance)).GetEntities())
            if (e.screen.screen == EScreenState.LaunchScreen) return true;
        return false;
    }
}
