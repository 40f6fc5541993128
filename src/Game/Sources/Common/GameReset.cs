/// <summary>
/// Everything one run of the game keeps for the whole process, forgotten in one place: the
/// contexts, the services' singletons and the level's statics. A second run in the same process
/// (a test, another window) starts from here as a fresh process would.
/// </summary>
public static class GameReset
{
    public static void All()
    {
        Contexts.sharedInstance = new Contexts();
        AnalyticService.Reset();
        ApplovinService.Reset();
        RateUsService.Reset();
        BundleCache.Reset();
        FirebaseService.Reset();
        NotificationService.Reset();
        SingularService.Reset();
        ABTestService.Reset();
        PrivacyConsent.Reset();
        LevelController.Reset();
        ChallengeMetaController.Reset();
        HintCommands.KillAnimations();
        PicturePuzzle.Sdks.Haptics.Reset();
        PicturePuzzle.Engine.CrashReportMetadata.Clear();
    }
}
