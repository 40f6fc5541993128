/// <summary>Opens the dialog of the current level: continue for a level with matched pieces, else the preview.</summary>
public static class LevelPreviewCommands
{
    public static GameEntity LoadLevelPreview(EScreenState screenState)
    {
        var d = C.Game.level.desc;
        var state = d.GetLevelState() == ProgressService.BaseLevelDesc.EStartState.Continue
            ? EScreenState.LevelContinueDialog
            : EScreenState.LevelPreviewDialog;
        return ScreenService.OpenModalScreen(state);
    }

    /// <summary>The level analytics' first three parameters.</summary>
    internal static Dictionary<string, object?> LevelParams(ProgressService.BaseLevelDesc d) => new()
    {
        ["level"] = d.MenuNumber,
        ["level_id"] = d.LevelId,
        ["user_level"] = C.Services.ProgressService.JustNextLevel?.MenuNumber ?? 0,
    };
}
