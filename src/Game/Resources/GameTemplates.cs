/// <summary>Registers the templates built in code under their resource paths.</summary>
public static class GameTemplates
{
    /// <summary>
    /// Chains the registrations, so each call must return something that Register can be called on
    /// again, and the last result goes back to the caller. Builders are passed as method groups and
    /// not called here: no object tree exists until a path's builder is run. Screens are keyed by
    /// ScreenService.TemplatePath of their state, while the final effect, the consent dialog, the
    /// debug row and the finger use a path constant owned by the class named in that entry, so key
    /// and lookup can't drift apart. The finger is small enough to be built in its lambda, and its
    /// image takes no raycasts, so touches pass through it.
    /// </summary>
    public static CodeResources Register(CodeResources code) =>
        code.Register(ScreenService.TemplatePath(EScreenState.LaunchScreen), LaunchScreenTemplate.Build)
            .Register(ScreenService.TemplatePath(EScreenState.CommonDialog), CommonDialogTemplate.Build)
            .Register(ScreenService.TemplatePath(EScreenState.LoadingFast), LoadingFastTemplate.Build)
            .Register(ScreenService.TemplatePath(EScreenState.GameScreen), GameScreenTemplate.Build)
            .Register(GameScreenView.FinalFxPath, GameScreenTemplate.BuildFinalFx)
            .Register(ScreenService.TemplatePath(EScreenState.MenuScreen), MenuScreenTemplate.Build)
            .Register(ScreenService.TemplatePath(EScreenState.LevelPreviewDialog), LevelDialogTemplates.BuildPreview)
            .Register(ScreenService.TemplatePath(EScreenState.LevelContinueDialog), LevelDialogTemplates.BuildContinue)
            .Register(ScreenService.TemplatePath(EScreenState.ChallangeDialog), ChallengeDialogTemplates.BuildChallenge)
            .Register(ScreenService.TemplatePath(EScreenState.ChallengeTasksDialog), ChallengeDialogTemplates.BuildTasks)
            .Register(ScreenService.TemplatePath(EScreenState.ChallengeFailedDialog), ChallengeDialogTemplates.BuildFailed)
            .Register(ScreenService.TemplatePath(EScreenState.ChallengeBackDialog), ChallengeDialogTemplates.BuildBack)
            .Register(ScreenService.TemplatePath(EScreenState.ChallengeKeepPlayingDialog), ChallengeDialogTemplates.BuildKeepPlaying)
            .Register(ScreenService.TemplatePath(EScreenState.ChallengeNewElementDialog), ChallengeDialogTemplates.BuildNewElement)
            .Register(ScreenService.TemplatePath(EScreenState.HintDialogScreen), InLevelDialogTemplates.BuildHintDialog)
            .Register(ScreenService.TemplatePath(EScreenState.PauseScreen), InLevelDialogTemplates.BuildPause)
            .Register(ScreenService.TemplatePath(EScreenState.GameBackDialogScreen), InLevelDialogTemplates.BuildGameBack)
            .Register(ScreenService.TemplatePath(EScreenState.ForceHintDialogScreen), InLevelDialogTemplates.BuildForceHint)
            .Register(PrivacyConsent.TemplatePath, PrivacyDialogTemplate.Build)
            .Register(ScreenService.TemplatePath(EScreenState.OptionsScreen), OptionsScreenTemplate.Build)
            .Register(OptionsScreenView.DebugRowTemplate, OptionsScreenTemplate.BuildDebugRow)
            .Register(ScreenService.TemplatePath(EScreenState.DebugDialog), DebugDialogTemplate.Build)
            .Register(ScreenService.TemplatePath(EScreenState.StreakScreen), StreakTemplates.BuildScreen)
            .Register(ScreenService.TemplatePath(EScreenState.StreakDialog), StreakTemplates.BuildDialog)
            .Register(TestHandAnimationSystem.FingerPath, () =>
                new GameObject("Finger") { Rect = Rect.Anchored(Anchor.Centre, size: (256, 320)) }.With(new Image { Sprite = Ui.Hand, RaycastTarget = false }));
}
