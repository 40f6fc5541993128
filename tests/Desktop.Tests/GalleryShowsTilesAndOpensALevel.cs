/*
 * Runs two sessions in the same folder, because the gallery opens only from the second one, and
 * checks the gallery's tiles and the dialog a tap on the first tile opens. The tap goes through a
 * ScriptedInput handed to the game, at a point worked out from the tile's world corners. The
 * screenshot is taken before the tap, and its pixels are checked after the run with the tile's box
 * as the guide.
 */
using static PicturePuzzle.Desktop.Tests.PaletteShades;
using System.Numerics;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

public sealed class GalleryShowsTilesAndOpensALevel(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-gallery-")
{
    private static void ForgetTheRun() => GameReset.All();

    private static void Frames(DesktopHost host, GameApp game, int count)
    {
        for (var i = 0; i < count; i++) host.StepFrame(game, 1 / 60f);
    }

    /// <summary>
    /// Null means the screen has no instance yet or is already hiding, so a closing screen does not
    /// count as open.
    /// </summary>
    private static GameEntity? Screen(EScreenState state) =>
        C.Game.GetGroup(GameMatcher.AllOf(GameMatcher.Screen, GameMatcher.Instance)).GetEntities()
            .FirstOrDefault(e => e.screen.screen == state && !e.isHideScreen);

    [Fact]
    public void SecondSessionOpensTheGalleryWithPicturesAndATapOpensThePreviewDialog()
    {
        var (shot, tile, dialogOpened, current) = window.Run(host =>
        {
            // The first session goes straight into level 1; the gallery is the second session's home.
            ForgetTheRun();
            using (var first = GameApp.Start(host, folder))
            {
                var f = 0;
                while (!first.Controller.IsInitialized && f++ < 1200) host.StepFrame(first, 1 / 60f);
                Assert.True(first.Controller.IsInitialized, "first start-up did not finish");
            }
            ForgetTheRun();

            var pointer = new ScriptedInput(host.Input);
            using var game = GameApp.Start(host, pointer, folder);
            var frames = 0;
            while (frames++ < 60 * 20 && (Screen(EScreenState.MenuScreen) == null || C.Services.ScreenService.IsLoadingShowing()))
                host.StepFrame(game, 1 / 60f);
            Assert.NotNull(Screen(EScreenState.MenuScreen));
            Assert.False(C.Services.ScreenService.IsLoadingShowing(), "the loading screen stayed");
            // Loading fades, tiles show and packed pictures arrive.
            Frames(host, game, 60 * 3);
            var picture = window.Screenshot(host);

            var tiles = C.Game.GetGroup(GameMatcher.MenuItem).GetEntities();
            Assert.Equal(C.Services.ProgressService.LevelDescs.Count, tiles.Length);
            // There is one item entity per level, but only those with fromPool hold a view, so
            // this bounds how many tiles are built at once.
            Assert.InRange(tiles.Count(t => t.hasFromPool), 1, 30);
            var firstTile = tiles.Single(t => t.scrollItem.index == 0);
            Assert.True(firstTile.hasFromPool && firstTile.hasButton, "the first tile holds no view");
            Span<Vector3> corners = stackalloc Vector3[4];
            firstTile.fromPool.gameObject.Transform.GetWorldCorners(corners);
            // Corners 0 and 2 are opposite. Min and Abs make the box valid whichever way the axes
            // run: points 20, 500 and 170, 300 give a box at 20, 300 that is 150 wide and 200
            // high.
            var a = game.Loop.Camera.WorldToScreen(corners[0]);
            var b = game.Loop.Camera.WorldToScreen(corners[2]);
            var centre = (a + b) / 2;
            var box = new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));

            pointer.PointerPosition = centre;
            // Hover, press and release each get frames of their own, so the game sees the button
            // change between frames; the last 60 give the dialog time to open.
            Frames(host, game, 2);
            pointer.down = true;
            Frames(host, game, 2);
            pointer.down = false;
            Frames(host, game, 60);
            var opened = Screen(EScreenState.LevelPreviewDialog) != null;
            return (picture, box, opened, C.Game.hasLevel ? C.Game.level.desc.MenuNumber : -1);
        });

        Assert.True(shot[4, 4].IsNear(Paper, 6), $"header pixel {shot[4, 4]}");
        Assert.InRange(tile.Width, 140, 160);
        // The first tile's picture (its locked picture, since level 1 is still to play) is a real
        // picture: several tones, mostly neither card, paper nor the placeholder fill.
        int x0 = (int)(tile.X + 20), y0 = (int)(tile.Y + 20), x1 = (int)(tile.X + tile.Width - 20), y1 = (int)(tile.Y + tile.Width);
        // The area read starts 20 pixels inside the tile and ends one tile width below its top, so
        // anything lower on the tile is left out.
        var tones = new HashSet<int>();
        int picture = 0, all = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var p = shot[x, y];
                all++;
                // Dividing the channel sum by 24 puts close shades in one bucket: a grey of 100
                // gives 300 / 24 = 12, and so does a grey of 102. Slight noise therefore does not
                // pass for several tones.
                tones.Add((p.r + p.g + p.b) / 24);
                if (!p.IsNear(Card, 6) && !p.IsNear(Track, 6) && !p.IsNear(Paper, 6)) picture++;
            }
        Assert.True(tones.Count >= 6, $"the picture area shows {tones.Count} tones");
        Assert.True(picture > all / 2, $"picture pixels: {picture} of {all}");
        // Tiles repeat across the width: the same row has cards in the middle and right columns.
        var rowY = (int)(tile.Y + tile.Height / 2);
        Assert.True(shot[shot.width / 2, rowY].IsNear(Card, 40) || !shot[shot.width / 2, rowY].IsNear(Paper, 4), "no middle tile");
        // This x mirrors the first tile's centre: in a shot 720 wide, a tile at 25 that is 150
        // wide is mirrored at 620.
        Assert.False(shot[(int)(shot.width - tile.X - tile.Width / 2), rowY].IsNear(Paper, 4), "no right tile");

        Assert.True(dialogOpened, "the tap opened no preview dialog");
        Assert.Equal(1, current);
    }
}
