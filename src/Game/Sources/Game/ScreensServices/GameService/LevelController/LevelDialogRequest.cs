/// <summary>
/// What the level asks of a common dialog: its texts and what its buttons do. Carried as the
/// screen's dialog settings, so the dialog view can show it.
/// </summary>
public sealed class LevelDialogRequest : DialogSettings
{
    public Ev Key { get; init; }
    public string TitleText { get; init; } = "";
    public string DescriptionText { get; init; } = "";
    public string GreenButtonName { get; init; } = "";
    public Action? OnGreen { get; init; }
    public Action? OnClose { get; init; }

    /// <summary>Opens the dialog as a modal screen of the given state.</summary>
    public GameEntity Open(EScreenState state)
    {
        var screen = ScreenService.OpenModalScreen(state);
        screen.AddCommonDialogData(this);
        return screen;
    }
}
