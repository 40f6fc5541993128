/// <summary>The pause dialog's shared steps.</summary>
public static class PauseCommands
{
    /// <summary>Play goes on: the pause is cleared and the dialog closes.</summary>
    public static void Close(EScreenState screenState)
    {
        if (LevelController.I is { } controller) controller.IsPaused = false;
        C.Game.Execute(EGameCommand.CloseScreen, screenState);
    }

    public static void LogClick(string option)
    {
        var props = HintCommands.LevelProps();
        props["option"] = option;
        AnalyticService.Log(Ev.click_pausedialog, props);
    }
}
