/// <summary>The controller of a challenge level: always from the server, with the challenge's lives reset first.</summary>
public class ChallengeLevelController : LevelController
{
    public override void TryLoadLevel()
    {
        ResetState();
        var lives = Desc is ProgressService.ChallengeLevelDesc challenge ? challenge.Settings.Lives : 0;
        C.Game.ReplaceChallengeCore(0, lives, 0);
        var response = C.Services.BundleService.LoadBundleFromServer<GameObject>(BundleCache.LevelStorage, BundlePath(Desc), Desc.LevelId, 2);
        Listen(response, 2);
    }

    /// <summary>Fails the run out of time or lives; the keep-playing dialog comes with the challenge mode.</summary>
    public virtual void OnTryToFailed(EChallengeStates state) => Log.Info("OnTryToFailed " + state);
}
