/// <summary>
/// The builder of a common dialog: its texts, its green, red and close buttons (each bound to a
/// command, or to a callback when the command is <see cref="EGameCommand.None"/>), the analytics
/// key that names it and the ad placement it is shown for. <see cref="Show"/> opens it.
/// </summary>
public class DialogSettings
{
    public GameEntity? Entity { get; set; }
    public string Title { get; set; } = "";
    public string Description { get; set; } = "";
    public Ev AnalyticsKey { get; set; } = Ev.None;
    public string Placement { get; set; } = "";

    public bool IsButtonCloseEnabled { get; set; }
    public EGameCommand ButtonCloseCommand { get; set; }
    public Action? ButtonCloseCallback { get; set; }
    public bool ForceEnableBackgroundCloseButton { get; set; }

    public bool IsButtonGreenEnabled { get; set; }
    public string ButtonGreenName { get; set; } = "";
    public EGameCommand ButtonGreenCommand { get; set; }
    public Action? ButtonGreenCallback { get; set; }

    public bool IsButtonRedEnabled { get; set; }
    public string ButtonRedName { get; set; } = "";
    public EGameCommand ButtonRedCommand { get; set; }
    public Action? ButtonRedCallback { get; set; }

    public DialogSettings AddAnalyticOnShow(Ev key)
    {
        AnalyticsKey = key;
        return this;
    }

    public DialogSettings WithPlacement(string placement)
    {
        Placement = placement ?? "";
        return this;
    }

    public DialogSettings AddTitle(string title)
    {
        Title = title ?? "";
        return this;
    }

    public DialogSettings AddDescription(string description)
    {
        Description = description ?? "";
        return this;
    }

    public DialogSettings AddButtonGreen(string name, Action? callback = null, EGameCommand command = EGameCommand.None)
    {
        IsButtonGreenEnabled = true;
        ButtonGreenName = name ?? "";
        ButtonGreenCallback = callback;
        ButtonGreenCommand = command;
        return this;
    }

    public DialogSettings AddButtonRed(string name, Action? callback = null, EGameCommand command = EGameCommand.None)
    {
        IsButtonRedEnabled = true;
        ButtonRedName = name ?? "";
        ButtonRedCallback = callback;
        ButtonRedCommand = command;
        return this;
    }

    public DialogSettings AddCloseButton(Action? callback = null, EGameCommand command = EGameCommand.None)
    {
        IsButtonCloseEnabled = true;
        ButtonCloseCallback = callback;
        ButtonCloseCommand = command;
        return this;
    }

    public DialogSettings SetCloseButtonOnBackground()
    {
        ForceEnableBackgroundCloseButton = true;
        return this;
    }

    /// <summary>Opens the dialog as a modal screen of state <see cref="EScreenState.CommonDialog"/> and returns its entity.</summary>
    public GameEntity Show()
    {
        Entity = ScreenService.OpenModalScreen(EScreenState.CommonDialog, this);
        return Entity;
    }
}
