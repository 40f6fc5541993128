/*
 * Checks when RateUsService asks for a review and which outcomes set IsShowedOnce. The world
 * starts with a request count of 0 and the ads service not initialised, and one host step after
 * the call lets the review flow answer.
 */
using PicturePuzzle.Sdks;

public sealed class ReviewPromptOpensTheAdGate : IDisposable
{
    private readonly AdsWorld _a = new(reviewRequested: false, start: false);

    public void Dispose() => _a.Dispose();

    [Fact]
    public void LevelTwoRequestsTheReviewOnceAndTheAnswerIsLogged()
    {
        // Level 1 does not trigger the request and level 2 does. The call for level 3 finds it
        // already made, so the count stays 1.
        RateUsService.TryShowRateUsDialog(1);
        Assert.False(RateUsService.IsShowedOnce);
        RateUsService.TryShowRateUsDialog(2);
        RateUsService.TryShowRateUsDialog(3);
        _a.W.Host.Step(0.1);

        Assert.True(RateUsService.IsShowedOnce);
        Assert.Equal(1, _a.Progress.RequestedStoreCount);
        var review = RateUsService.I.Review;
        Assert.True(review.IsPromptShowing);
        review.Answer(ReviewSdk.AnswerLater);

        Assert.Single(_a.W.Events("rate_us_opened"));
        var log = review.ReadLog();
        Assert.Equal(1, log.Count(l => l.Contains("\"requested\"")));
        Assert.Contains(log, l => l.Contains("\"answer\":\"later\""));
    }

    [Fact]
    public void AFailedFlowStillCountsAsRequested()
    {
        RateUsService.I.Review.RequestFails = true;
        RateUsService.TryShowRateUsDialog(5);
        _a.W.Host.Step(0.1);

        Assert.True(RateUsService.IsShowedOnce);
        var error = Assert.Single(_a.W.Events("rate_us_error"));
        Assert.Equal("ServiceUnavailable", error.Params.GetProperty("reason").GetString());
    }

    [Fact]
    public void AnEmptyTriggerListOpensTheGateAndNeverAsks()
    {
        // With no trigger levels IsShowedOnce is true while the request count stays 0, so the flag
        // does not prove that a review was requested.
        RateUsService.SetTriggerLevels([]);
        RateUsService.TryShowRateUsDialog(10);
        Assert.True(RateUsService.IsShowedOnce);
        Assert.Equal(0, _a.Progress.RequestedStoreCount);
    }
}
