/*
 * Plays a level so that the game's static state is filled, then checks that GameReset.All clears
 * it.
 */
using PicturePuzzle.Game.Tests.LevelPlay;

namespace PicturePuzzle.Game.Tests;

public sealed class GameResetForgetsTheRun
{
    [Fact]
    public void AfterAPlayedLevelNothingOfTheRunIsLeft()
    {
        using (var world = new LevelWorld())
        {
            world.UntilPlaying();
            Assert.NotNull(LevelController.I);
            Assert.NotNull(LevelController.DeckStrategy);
        }
        // Read after the world is disposed but before the reset, so the comparison by reference
        // shows that the reset itself brings new contexts.
        var played = Contexts.sharedInstance;

        GameReset.All();

        Assert.NotSame(played, Contexts.sharedInstance);
        Assert.Null(LevelController.I);
        Assert.Null(LevelController.DeckStrategy);
        Assert.Null(LevelController.ScreenView);
        Assert.Null(ABTestService.Config);
        Assert.Null(PrivacyConsent.Current);
        Assert.False(AnalyticService.IsInitialized);
        Assert.Null(BundleCache.GetStorage(BundleCache.LevelStorage));
    }
}
