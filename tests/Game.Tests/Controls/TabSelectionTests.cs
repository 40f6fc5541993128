/*
 * Checks how a tab bar takes its selection from the integer setting "lvl_dff" and writes it back.
 * Open seeds the setting, starts the headless game, builds a bar of three tabs by hand and returns
 * the bar with the entity registered under its UID. The tests then compare the bar's tab index,
 * that entity's selected index and the stored value, which have to agree.
 */
using PicturePuzzle.Game.Tests.AppFrame;

public sealed class TabsSelectTheStoredIndex : IDisposable
{
    private readonly FrameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private (TabView bar, GameEntity settings) Open(int? stored, bool[] unlocked)
    {
        // Seeded before start-up, so the bar finds it when it is built; null leaves the key
        // absent.
        if (stored is { } s) _world.Host.Settings.Ints["lvl_dff"] = s;
        _world.StartUp();
        Assert.True(_world.Controller.IsInitialized, _world.Controller.StartupFailure?.ToString());
        var highlight = new TabSelectionView();
        var bar = new TabView { _uid = "difficulty_pad", _screenState = EScreenState.LevelPreviewDialog, _selectedView = highlight };
        bar.SetUnlockedIndexes(unlocked, [], -1);
        var root = new GameObject("Difficulty") { Rect = RectLayout.Anchored(Anchor.Centre, size: (900, 150)) }.With(bar)
            .Child(new GameObject("Highlight") { Rect = RectLayout.Anchored(Anchor.Centre, size: (300, 150)) }.With(new Image()).With(highlight));
        // Centres fall at x = -300, 0 and 300, so the 300-wide tabs touch without overlapping and
        // fill the 900-wide bar.
        for (var i = 0; i < 3; i++)
            root.Child(new GameObject("Tab" + i) { Rect = RectLayout.Anchored(Anchor.Centre, size: (300, 150), pos: (-300 + 300 * i, 0)) }
                .With(new Image()).With(new TabButtonView { _screenState = EScreenState.LevelPreviewDialog }));
        _world.AddCanvas().Child(root);
        _world.Steps(4);
        return (bar, C.Game.GetEntityWithUID("difficulty_pad")!);
    }

    /// <summary>
    /// 5 is past the last index 2 and -3 is below 0, so both are clamped and saved; null yields 0
    /// in the settings without a save being counted.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false)]
    [InlineData(1, 1, false)]
    [InlineData(2, 2, false)] // locked tabs refuse taps, not the stored choice
    [InlineData(5, 2, true)]
    [InlineData(-3, 0, true)]
    public void StoredIndexIsSelectedAndClampedIntoTheBar(int? stored, int selected, bool writtenBack)
    {
        var (bar, settings) = Open(stored, [true, true, false]);

        Assert.Equal(selected, bar.Entity!.tabIndex.value);
        Assert.Equal(selected, settings.tab.selectedIndex);
        Assert.Equal(selected, _world.Host.Settings.Ints["lvl_dff"]);
        Assert.Equal(writtenBack, _world.Host.Settings.Saves > 0);
    }

    [Fact]
    public void TapOnAnotherUnlockedTabSelectsAndStoresIt()
    {
        var (bar, settings) = Open(0, [true, true, false]);
        // The middle tab, index 1, is centred on the origin.
        _world.Tap(Vector2.Zero);
        _world.Step();
        Assert.Equal(1, bar.Entity!.tabIndex.value);
        Assert.Equal(1, _world.Host.Settings.Ints["lvl_dff"]);

        // the locked hard tab only clicks
        _world.Tap(new Vector2(300, 0));
        _world.Step();
        Assert.Equal(1, settings.tab.selectedIndex);
    }
}
