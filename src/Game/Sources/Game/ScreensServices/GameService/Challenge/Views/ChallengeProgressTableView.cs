using Utilities.GraphicsGroup;

/// <summary>The challenge path: a row of numbered cells, passed, current or still ahead.</summary>
public sealed class ChallengeProgressTableView : GenericBehaviour<int>
{
    // Set on the template.
    public LevelView[] levels = [];

    protected override void OnModelInitialized()
    {
        var current = C.Services.ProgressService.ChallengeLevel;
        for (var i = 0; i < levels.Length; i++) levels[i].Init((i, current));
    }
}

/// <summary>One cell of the challenge path; its model is (cell index, current challenge index).</summary>
public sealed class LevelView : GenericBehaviour<(int index, int current)>
{
    // Set on the template.
    public Label? _levelNumber;
    public GraphicsSwitchGroup? _passStateGroup;
    public GraphicsSwitchGroup? _noPassStateGroup;
    public GraphicsSwitchGroup? _currentStateGroup;

    protected override void OnModelInitialized()
    {
        var (i, c) = ActiveModel;
        if (i == c) _currentStateGroup?.Switch();
        else if (c < i) _noPassStateGroup?.Switch();
        else _passStateGroup?.Switch();
        if (_levelNumber != null) _levelNumber.Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
