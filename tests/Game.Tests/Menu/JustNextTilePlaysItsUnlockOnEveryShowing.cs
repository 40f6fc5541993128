namespace PicturePuzzle.Game.Tests.Menu;

/// <summary>
/// The just-next tile shows its lock until "JustNext" plays, on every showing: 1.5 s after a link
/// (the link's 1 s plus 0.5 s), 0.5 s after a refresh.
/// </summary>
public sealed class JustNextTilePlaysItsUnlockOnEveryShowing : IDisposable
{
    private readonly MenuWorld _world = new();

    public void Dispose() => _world.Dispose();

    public static TheoryData<string, float> Showings => new()
    {
        { "link", MenuItemView.LinkDelay + MenuItemView.JustNextExtraDelay },
        { "link again", MenuItemView.LinkDelay + MenuItemView.JustNextExtraDelay },
        { "refresh", MenuItemView.JustNextExtraDelay },
    };

    [Theory]
    [MemberData(nameof(Showings))]
    public void TheLockShowsUntilTheClipPlaysAfterItsDelay(string showing, float delay)
    {
        var (tile, view) = _world.JustNextTile();
        view.Link(tile);
        if (showing != "link")
        {
            // The first unlock has played out; this showing must lock the tile again.
            _world.Frame.Run(MenuItemView.LinkDelay + MenuItemView.JustNextExtraDelay + 1.5f);
            Assert.True(view._lockCanvasGroup!.Alpha < 0.05f, "the first unlock did not play");
            if (showing == "refresh") view.OnMenuItemsRefresh(tile);
            else
            {
                view.Unlink();
                view.Link(tile);
            }
        }
        var animation = view._animation!;

        Assert.Equal(1, view._lockCanvasGroup!.Alpha);
        Assert.True(view._lockImage!.GameObject.ActiveSelf);
        Assert.Equal(0, view._playImageCanvasGroup!.Alpha);
        _world.Frame.Run(delay - 0.1f);
        Assert.False(animation.IsPlaying, "the clip started early");
        Assert.Equal(1, view._lockCanvasGroup.Alpha);

        _world.Frame.Run(0.15f);
        Assert.Equal(MenuItemView.ANIMATION_JUST_NEXT, animation.CurrentClip);
        Assert.True(animation.IsPlaying);
        _world.Frame.Run(1.5f);
        Assert.True(view._lockCanvasGroup.Alpha < 0.05f, "the unlock did not play");
        Assert.True(view._playImageCanvasGroup.Alpha > 0.95f);
    }
}
