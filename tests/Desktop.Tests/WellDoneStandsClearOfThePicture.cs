using static PicturePuzzle.Desktop.Tests.PaletteShades;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>The completion's "Well done!" ribbon stands above the framed picture, and the picture above the Next button.</summary>
public sealed class WellDoneStandsClearOfThePicture(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-well-done-")
{
    [Fact]
    public void TheFramedPictureStartsBelowTheRibbonAndEndsAboveTheNextButton()
    {
        var (shot, ribbon, picture, next) = window.Run(host =>
        {
            var player = Player.InFirstLevel(host, folder);
            using var _ = player.game;
            C.Game.Execute(EGameCommand.DebugDialogComplete, EScreenState.GameScreen);
            Assert.True(player.RunUntil(() => player.FindActive("Continue") != null, 10), "no Continue after the picture was complete");
            player.Frames(30);
            player.Tap("Continue");
            Assert.True(player.RunUntil(() => player.FindActive("NextButton") != null, 10), "no Next button");
            // The shrink and the back panel have settled.
            player.Frames(60);
            var root = ((GameScreenView)LevelController.ScreenView!).LevelRoot;
            return (window.Screenshot(host), player.ScreenBox(player.FindActive("Ribbon")!), player.ScreenBox(root.GameObject),
                player.ScreenBox(player.FindActive("NextButton")!));
        });

        Assert.True(ribbon.Y + ribbon.Height < picture.Y, $"the ribbon reaches down to {ribbon.Y + ribbon.Height}, the picture starts at {picture.Y}");
        Assert.True(picture.Y + picture.Height < next.Y, $"the picture reaches down to {picture.Y + picture.Height}, Next starts at {next.Y}");
        // Just inside the picture's top edge the picture shows (its sky), not the ribbon's card.
        var x = (int)(picture.X + picture.Width / 2);
        var y = (int)picture.Y + 4;
        Assert.False(shot[x, y].IsNear(Card, 10), $"pixel {shot[x, y]} at the picture's top is the ribbon's card");
    }
}
