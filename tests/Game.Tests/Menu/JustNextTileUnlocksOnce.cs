namespace PicturePuzzle.Game.Tests.Menu;

/// <summary>The just-next tile plays its unlock once; a later showing (after a level, after a refresh) starts open.</summary>
public sealed class JustNextTileUnlocksOnce : IDisposable
{
    private readonly MenuWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheLockIsShownUntilItsUnlockPlayedAndNeverAgainAfterThat()
    {
        var next = _world.Progress.JustNextLevel!;
        var tile = _world.Frame.Game.CreateEntity();
        tile.AddContainsIn(MenuController.ContainInName);
        tile.isMenuItem = true;
        tile.AddLevelDesc(next.id, next);
        var view = GameObject.Instantiate(MenuItemTemplate.Build(), _world.Frame.AddCanvas().Transform).GetComponent<MenuItemView>()!;

        view.Link(tile);
        Assert.Equal(1, view._lockCanvasGroup!.Alpha);
        Assert.True(view._lockImage!.GameObject.ActiveSelf);
        Assert.Equal(0, view._playImageCanvasGroup!.Alpha);
        _world.Frame.Run(MenuItemView.LinkDelay + MenuItemView.JustNextExtraDelay + 0.8f);
        Assert.True(view._lockCanvasGroup.Alpha < 0.05f, "the unlock did not play");
        Assert.True(next.IsUnlockShown);

        // Back from a level: the tile links again and shows open at once.
        view.Unlink();
        view.Link(tile);
        Assert.True(view._lockCanvasGroup.Alpha < 0.05f, "the lock came back");
        Assert.Equal(1, view._playImageCanvasGroup.Alpha);
        _world.Frame.Run(2);
        Assert.True(view._lockCanvasGroup.Alpha < 0.05f, "the lock came back after the delay");
        Assert.True(view._playImageCanvasGroup.Alpha > 0.95f);
    }
}
