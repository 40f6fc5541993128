/*
 * Checks a tile's clip across a switch off and on, and the look of the streak badge. The clip test
 * reads the lock's alpha for the clip's position and the captured log for whether a clip was
 * started again. Log sink and level are static, so the constructor replaces them and Dispose puts
 * the saved ones back.
 */
namespace PicturePuzzle.Game.Tests.Menu;

/// <summary>A tile switched off in the middle of a clip plays it again from the start when it comes back; its streak badge stays off.</summary>
public sealed class TileSwitchedOnReplaysItsClip : IDisposable
{
    private readonly MenuWorld _world = new();
    private readonly List<string> _lines = new();
    private readonly Action<LogLevel, string> _oldSink = Log.Sink;
    private readonly LogLevel _oldLevel = Log.MinimumLevel;

    /// <summary>
    /// Field initializers run before this body, so the old sink and level are already saved, and
    /// the world's start-up is not captured. The list is locked at each use because lines may
    /// arrive from another thread.
    /// </summary>
    public TileSwitchedOnReplaysItsClip()
    {
        Log.MinimumLevel = LogLevel.Debug;
        Log.Sink = (_, line) => { lock (_lines) _lines.Add(line); };
    }

    public void Dispose()
    {
        Log.Sink = _oldSink;
        Log.MinimumLevel = _oldLevel;
        _world.Dispose();
    }

    [Fact]
    public void ThePlayingClipStartsOverWhenTheTileIsSwitchedOnAndNothingPlaysAfterItEnded()
    {
        var (tile, view) = _world.JustNextTile();
        view.Link(tile);
        _world.Frame.Run(MenuItemView.LinkDelay + MenuItemView.JustNextExtraDelay + 0.15f);
        var animation = view._animation!;
        Assert.Equal(MenuItemView.ANIMATION_JUST_NEXT, animation.CurrentClip);
        var midway = view._lockCanvasGroup!.Alpha;
        // The clip must be caught partway, or the alpha of 1 after switching on would not prove a
        // rewind.
        Assert.InRange(midway, 0.05f, 0.95f);
        Assert.False(view._streakView!.GameObject.ActiveSelf);

        lock (_lines) _lines.Clear();
        view.GameObject.SetActive(false);
        view.GameObject.SetActive(true);
        Assert.Equal(1, view._lockCanvasGroup.Alpha);
        Assert.True(animation.IsPlaying);
        lock (_lines) Assert.Contains("Currently playing animation clip: JustNext", _lines);

        // Lets the restarted clip end. The lines are then cleared, so the last check sees only
        // what the second switch-on logs.
        _world.Frame.Run(1);
        Assert.False(animation.IsPlaying);
        lock (_lines) _lines.Clear();
        view.GameObject.SetActive(false);
        view.GameObject.SetActive(true);
        lock (_lines) Assert.DoesNotContain(_lines, l => l.StartsWith("Currently playing", StringComparison.Ordinal));
    }

    [Fact]
    public void TheStreakBadgeShowsItsGroupsFireDaysAndDarkColour()
    {
        var d = _world.Level(3);
        d.SetStreakGroup(2);
        var tile = _world.Frame.Game.CreateEntity();
        tile.AddLevelDesc(d.id, d);
        // The badge is taken from an unlinked tile view and initialised directly, so group 2's
        // look is tested without any clip or delay.
        var badge = GameObject.Instantiate(MenuItemTemplate.Build(), _world.Frame.AddCanvas().Transform).GetComponent<MenuItemView>()!._streakView!;

        badge.Init(tile);

        Assert.Equal(StreakLook.Days(2).ToString(System.Globalization.CultureInfo.InvariantCulture), badge._countText!.Text);
        Assert.Equal(StreakLook.Dark(2), badge._countText.Color);
        Assert.Same(StreakLook.Sprite(2), badge._fireImage!.Sprite);
    }
}
