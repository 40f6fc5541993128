/// <summary>A tap on a gallery tile: an open level becomes the current one and its dialog opens.</summary>
public sealed class MenuItemCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        // The tile's button passes its level descriptor as the first parameter, as set in
        // MenuPreviewSystem; anything else is refused before any state changes.
        if (parameters is not [ProgressService.LevelDesc d, ..])
        {
            Log.Warning("MenuItemCommand: the tile named no level");
            return;
        }
        Log.Debug($"Selected level {d.id}");
        var progress = services.ProgressService;
        // A locked level still opens if it is the just-next one or the test toggle unlocks
        // everything.
        if (!progress.Entities.TestUnlockLevelsEnt.toggle.value && d.IsLocked() && !d.IsJustNext())
        {
            Log.Debug("Locked");
            return;
        }
        // Must come before LoadLevelPreview, which reads C.Game.level.desc to choose between the
        // continue and preview dialogs.
        C.Game.ReplaceLevel(d.id, d);
        MenuController.LockEntities();
        AnalyticService.Log(Ev.click_level, new Dictionary<string, object?>
        {
            ["level"] = d.MenuNumber,
            ["level_id"] = d.LevelId,
            ["user_level"] = progress.JustNextLevel?.MenuNumber ?? 0,
        }, "");
        LevelPreviewCommands.LoadLevelPreview(screenState);
    }
}
