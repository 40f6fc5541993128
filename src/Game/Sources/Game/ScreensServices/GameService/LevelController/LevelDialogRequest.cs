/// <summary>
/// What the level asks of a common dialog: its texts and what its buttons do. Carried as the
/// screen's dialog settings, so the dialog view can show it.
/// </summary>
public sealed class LevelDialogRequest : DialogSettings
{
    // The dialog view reads only the base settings, so each of these fills its base member.
    public Ev Key { get => AnalyticsKey; init => AnalyticsKey = value; }
    public string TitleText { get => Title; init => Title = value; }
    public string DescriptionText { get => Description; init => Description = value; }

    public string GreenButtonName
    {
        get => ButtonGreenName;
        init
        {
            ButtonGreenName = value;
            IsButtonGreenEnabled = true;
        }
    }

    public Action? OnGreen { get => ButtonGreenCallback; init => ButtonGreenCallback = value; }

    public Action? OnClose
    {
        get => ButtonCloseCallback;
        init
        {
            ButtonCloseCallback = value;
            IsButtonCloseEnabled = true;
        }
    }

    /// <summary>Opens the dialog as a modal screen of the given state.</summary>
    public GameEntity Open(EScreenState state)
    {
        var screen = ScreenService.OpenModalScreen(state);
        screen.AddCommonDialogData(this);
        return screen;
    }
}
