namespace PicturePuzzle.Game.Tests.Challenge;

/// <summary>
/// Every shipped challenge, played as the player sees it (only a dealt piece whose outline shows is placed),
/// reaches its end whatever the order of the deal. The deal is drawn afresh on every start, so each round
/// plays other orders.
/// </summary>
public sealed class EveryChallengeDealCompletes
{
    [Fact]
    public void EveryShippedChallengeCompletesOverManyDeals()
    {
        using var w = new ChallengeWorld(galleryPassed: 0, configure: c => c.firebaseConfig.localLevelsCount = 10);
        w.RunUntil(() => w.Frame.Engine.Loop.Time.UnscaledTime > 4 && !C.Services.ScreenService.IsLoadingShowing(), what: "the gallery");
        var challenges = w.Progress.LevelChallengeDescs.Where(ChallengeWorld.HasBundle).ToList();
        Assert.NotEmpty(challenges);
        for (var run = 0; run < 15; run++)
            foreach (var desc in challenges)
            {
                // A finished challenge keeps its placed pieces; a round starts it from nothing.
                desc.ResetProgress();
                w.PlayToTheEnd(desc, asThePlayerSees: true);
            }
    }
}
