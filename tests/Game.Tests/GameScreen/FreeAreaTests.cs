using PicturePuzzle.ContentBuilder;

/// <summary>
/// The content builder keeps pictures inside a free area it works out from the game screen's layout:
/// on the real screen of a level with the banner up, that area lies under the top buttons, above the
/// raised deck and inside the window.
/// </summary>
public sealed class TheFreeAreaFitsTheGameScreen
{
    [Fact]
    public void TheAreaEndsUnderTheTopButtonsAndOnTheRaisedDeck()
    {
        using var w = new AdsLevelWorld();
        w.UntilPlaying();
        Assert.True(w.Space.Raised > 0, "the banner did not raise the deck");

        var screen = w.Screen.Transform;
        var picture = w.Screen.GetComponent<GameScreenView>()!.LevelRoot;
        var area = FreeArea.Compute(margin: 0);
        // Picture units run from the top-left corner, y down; the picture's own space from its centre, y up.
        Vector3 Canvas(float x, float y) =>
            picture.TransformPoint(new Vector3(x - Painter.PictureWidth / 2, Painter.PictureHeight / 2 - y, 0)) * Units.CanvasPerWorld;
        var (areaTopLeft, areaBottomRight) = (Canvas(area.Left, area.Top), Canvas(area.Right, area.Bottom));

        const float slack = 0.5f;
        var buttonsBottom = new[] { GameScreenTemplate.BackButtonPath, GameScreenTemplate.HintButtonPath, "Hud/Progress" }
            .Min(path => Extent(screen.Find(path)!).bottom);
        Assert.True(areaTopLeft.Y <= buttonsBottom + slack, $"the area's top {areaTopLeft.Y} reaches under the top buttons, which end at {buttonsBottom}");
        var deckTop = Extent(w.Deck.Find("Edge")!).top;
        Assert.True(areaBottomRight.Y >= deckTop - slack, $"the area's bottom {areaBottomRight.Y} reaches under the raised deck, whose top is at {deckTop}");
        var window = Extent(screen, drawnUnder: false);
        Assert.True(areaTopLeft.X >= window.left - slack && areaBottomRight.X <= window.right + slack,
            $"the area ({areaTopLeft.X}..{areaBottomRight.X}) runs past the window's sides ({window.left}..{window.right})");
    }

    /// <summary>Canvas bounds of an object, by default with everything drawn under it (a button's shadow).</summary>
    private static (float left, float bottom, float right, float top) Extent(RectTransform root, bool drawnUnder = true)
    {
        var (left, bottom, right, top) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var t in drawnUnder ? Tree(root) : [root])
        {
            t.GetWorldCorners(corners);
            foreach (var world in corners)
            {
                var c = world * Units.CanvasPerWorld;
                (left, bottom, right, top) = (MathF.Min(left, c.X), MathF.Min(bottom, c.Y), MathF.Max(right, c.X), MathF.Max(top, c.Y));
            }
        }
        return (left, bottom, right, top);
    }

    private static IEnumerable<RectTransform> Tree(RectTransform t) => t.Children.Where(c => c.GameObject.ActiveSelf).SelectMany(Tree).Prepend(t);
}
