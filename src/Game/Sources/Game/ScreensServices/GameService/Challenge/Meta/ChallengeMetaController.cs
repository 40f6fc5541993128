/// <summary>
/// Keeps the challenge meta entity (UID "challenge") in step with the progress: the next
/// challenge, whether the gallery progress opened the mode, how many challenges there are,
/// the completion percent and whether the next one is marked hard.
/// </summary>
public sealed class ChallengeMetaController
{
    public const string Uid = "challenge";
    public const int PercentMin = 70, PercentMax = 90;

    public ChallengeMetaController()
    {
        I = this;
        UpdateState();
        var meta = C.Game.challengeMetaEntity!;
        if (!meta.hasUID) meta.AddUID(Uid);
    }

    public static ChallengeMetaController? I { get; private set; }

    /// <summary>Forgets the run's controller, as a new launch would.</summary>
    public static void Reset() => I = null;

    /// <summary>
    /// The challenges that can be played: the configured count, but never more than the ordered
    /// list holds, so the mode ends with the last challenge the content has.
    /// </summary>
    public static int ChallengesCount(ProgressService progress, ScriptableGameConfig.ChallengeConfig config) =>
        Math.Max(0, Math.Min(config.LevelsCount, progress.LevelChallengeDescs.Count));

    /// <summary>The descriptor of the next challenge, or null once every one is won.</summary>
    public static ProgressService.ChallengeLevelDesc? NextDesc(ProgressService progress, ScriptableGameConfig.ChallengeConfig config)
    {
        var index = progress.ChallengeLevel;
        return index >= 0 && index < ChallengesCount(progress, config) ? progress.LevelChallengeDescs[index] : null;
    }

    public void UpdateState()
    {
        var progress = C.Services.ProgressService;
        var config = C.Config.challengeConfig;
        if (!progress.ChallengeIsCompleted)
        {
            progress.ChallengeIsCompleted = true;
            // A real draw in [70, 90], cut to a whole number.
            progress.ChallengeCompletedPercent = (int)(PercentMin + SharedRandom.Generator.NextDouble() * (PercentMax - PercentMin));
            // Saved when drawn, so a later run shows the same percent.
            progress.Save();
        }
        var next = NextDesc(progress, config);
        var isHard = false;
        if (next != null)
        {
            next.UpdateSettingsFromConfig();
            isHard = next.Settings.IsMarkedAsHard;
        }
        var galleryLevel = GalleryLevel(progress);
        C.Game.ReplaceChallengeMeta(progress.ChallengeLevel, galleryLevel, config.levelToUnlockChallanges,
            ChallengesCount(progress, config), progress.ChallengeCompletedPercent, isHard);
    }

    /// <summary>Gallery levels behind the player: the next one's number minus 1, or all of them once every level is passed.</summary>
    public static int GalleryLevel(ProgressService progress) =>
        progress.JustNextLevel is { } next ? next.MenuNumber - 1 : progress.LevelDescs.Count;

    public static bool IsChallengeInProgress(ProgressService progress, ScriptableGameConfig.ChallengeConfig config)
    {
        var count = ChallengesCount(progress, config);
        Log.Debug($"challengeConfig.LevelsCount {count}");
        if (GalleryLevel(progress) < config.levelToUnlockChallanges) return false;
        return progress.ChallengeLevel < count;
    }
}
