/// <summary>The ads service's place in the scene: its physics tick and the app's trips to the background.</summary>
public sealed class AdsTicker : Behaviour
{
    protected override void FixedUpdate() => ApplovinService.I.FixedUpdate();

    protected override void OnApplicationPause(bool paused) => ApplovinService.I.OnApplicationPause(paused);
}
