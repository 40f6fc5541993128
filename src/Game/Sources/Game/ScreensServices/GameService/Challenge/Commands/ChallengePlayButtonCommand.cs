/// <summary>Starts the current challenge: the newest settings, the ordered list, the meta, then the level's load.</summary>
public sealed class ChallengePlayButtonCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        services.RemoteConfigService.TryUpdateConfig(true);
        var progress = services.ProgressService;
        try
        {
            progress.SortChallangeDescs();
        }
        catch (KeyNotFoundException e)
        {
            // The challenge list and its numbers stay as they were.
            GameHost.Current.LogWarning("[Challenge] " + e.Message);
            AnalyticService.LogWarning(e.Message);
        }
        var desc = ChallengeMetaController.NextDesc(progress, C.Config.challengeConfig);
        if (desc == null)
        {
            AllDone(services);
            return;
        }
        desc.UpdateSettingsFromConfig();
        desc.SetChallangeMode(ProgressService.ChallengeLevelDesc.EChallangeMode.Default);
        desc.ResetProgress();
        ChallengeMetaController.I?.UpdateState();
        C.Game.ReplaceLevel(desc.id, desc);
        Log.Info($"Selected level {desc.id}");
        MenuController.LockEntities();
        AnalyticService.Log(Ev.play_challenge, new Dictionary<string, object?> { ["level"] = desc.MenuNumber, ["level_id"] = desc.LevelId });
        C.Game.Execute(EGameCommand.PlayButton, screenState);
    }

    // Past the last challenge there is nothing to start: the gallery, never a loading screen left open.
    private static void AllDone(Services services)
    {
        var progress = services.ProgressService;
        Log.Warning($"[Challenge] every challenge is done ({progress.ChallengeLevel}); back to the gallery");
        AnalyticService.LogWarning("challenge_all_done " + progress.ChallengeLevel);
        ChallengeMetaController.I?.UpdateState();
        var main = services.ScreenService.GetMainScreenEnt();
        if (main is { hasScreen: true } && main.screen.screen == EScreenState.MenuScreen && !services.ScreenService.IsLoadingShowing())
        {
            MenuController.UnlockEntities();
            return;
        }
        ReturnToMenuCommand.LeaveToMenu();
    }
}
