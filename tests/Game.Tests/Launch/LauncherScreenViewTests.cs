/*
 * Starts the whole game in a test world and follows the launch screen from its moving picture to
 * its fade, which opening the loading screen sets off.
 */
using PicturePuzzle.Game.Tests.AppFrame;

namespace PicturePuzzle.Game.Tests.Launch;

public sealed class LauncherScreenViewTests
{
    [Fact]
    public void TheLaunchPictureMovesAndTheScreenFadesOnceALoadingScreenCoversIt()
    {
        using var world = new FrameWorld();
        world.StartUp();
        world.Steps(3);
        // The launch screen is found through its entity, and Single fails the test if two such
        // screens exist.
        var launch = C.Game.GetGroup(GameMatcher.AllOf(GameMatcher.Screen, GameMatcher.Instance)).GetEntities()
            .Single(e => e.screen.screen == EScreenState.LaunchScreen).instance.value;
        var view = launch.GetComponent<LauncherScreenView>()!;
        var piece = launch.Find("Picture/PieceLeft")!.Transform;
        var start = piece.AnchoredPosition;
        world.Run(0.5f);
        Assert.NotEqual(start, piece.AnchoredPosition);
        Assert.False(view.HasPlayedHide);

        C.Services.ScreenService.OpenLoading();
        world.Steps(2);
        Assert.True(view.HasPlayedHide);
        // By now the fade must have ended, with alpha 0 to three decimals.
        world.Run(0.6f);
        Assert.Equal(0, launch.GetComponent<CanvasGroup>()!.Alpha, 3);
    }
}
