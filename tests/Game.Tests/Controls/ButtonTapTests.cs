/*
 * Taps a ButtonView in a running frame and checks whether its command runs or the click is logged
 * as locked. RecordingMenuItemCommand supplies the started world and collects the runs, while the
 * locked clicks are read back from the world's logged events. A tap needs a Step after it before
 * the command's run can be seen.
 */
using System.Text.Json;
using PicturePuzzle.Game.Tests.AppFrame;

public sealed class ButtonTapTests : IDisposable
{
    private readonly FrameWorld _world;
    private readonly GameObject _canvas;

    public ButtonTapTests()
    {
        _world = RecordingMenuItemCommand.StartedWorld();
        _canvas = _world.AddCanvas();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The button is centred on the canvas, so a tap at Vector2.Zero hits it. The Step lets it set
    /// up its entity, which has to exist before a test taps or locks it.
    /// </summary>
    private ButtonView AddButton(bool onlyOnce = false)
    {
        var button = new ButtonView
        {
            _gameCommand = EGameCommand.MenuItem, _screenState = EScreenState.MenuScreen, _parameters = ["tile"], _id = "play",
            _isOnlyOneClick = onlyOnce,
        };
        _canvas.Child(new GameObject("Play") { Rect = RectLayout.Anchored(Anchor.Centre, size: (400, 200)) }.With(new Image()).With(button));
        _world.Step();
        return button;
    }

    private List<JsonElement> LockedEvents() =>
        _world.Events().Where(e => e.Name == "button_click_locked").Select(e => e.Params).ToList();

    [Fact]
    public void UnlockedTapIssuesItsCommandWhichRunsInTheNextPass()
    {
        var button = AddButton();
        _world.Tap(Vector2.Zero);
        _world.Step();

        Assert.Single(RecordingMenuItemCommand.Runs);
        Assert.StartsWith("MenuScreen tile", RecordingMenuItemCommand.Runs[0]);
        Assert.True(button._clicked);
        Assert.Empty(LockedEvents());
    }

    [Fact]
    public void LockedScopeIgnoresTheTapAndLogsTheLockedClick()
    {
        var button = AddButton();
        Assert.Equal("MenuScreen", button._entity!.containsIn.name);
        // Locks all entities of the screen, the button's own among them, as the check above shows
        // it is contained there.
        foreach (var e in _world.Game.GetEntitiesWithContainsIn("MenuScreen")) e.isLocked = true;

        _world.Tap(Vector2.Zero);
        // Runs for a while rather than one step, so a command or press animation started late
        // would still be noticed.
        _world.Run(0.3f);

        Assert.Empty(RecordingMenuItemCommand.Runs);
        Assert.False(button._clicked);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        var locked = Assert.Single(LockedEvents());
        Assert.Equal("play", locked.GetProperty("name").GetString());
        Assert.Equal("MenuScreen", locked.GetProperty("screen").GetString());
    }

    [Fact]
    public void OnceOnlyButtonRunsOnceThenCountsAsLocked()
    {
        AddButton(onlyOnce: true);
        _world.Tap(Vector2.Zero);
        _world.Step();
        // The second tap must add a locked event and no second run.
        _world.Tap(Vector2.Zero);
        _world.Step();

        Assert.Single(RecordingMenuItemCommand.Runs);
        Assert.Single(LockedEvents());
    }
}
