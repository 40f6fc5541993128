/*
 * Checks when the ad service shows an interstitial or rewarded video, when it refuses, and when it
 * answers the caller. A refusal calls back at once, while an accepted request stays open until the
 * ad has closed and a tick after that delivers the result. AdsWorld holds the service, the
 * simulated SDK, the progress and the clock, and Run moves time on. The usual course is therefore
 * to request, run, close the ad through the SDK, run again, and then look at the answers and the
 * analytics events.
 */
using AdErrorCode = ApplovinService.AdErrorCode;
using static ApplovinService;

public sealed class InterstitialsWaitForTheReviewPrompt : IDisposable
{
    /// <summary>
    /// The other tests take the default world, in which interstitials are not held back by this
    /// condition.
    /// </summary>
    private readonly AdsWorld _a = new(reviewRequested: false);

    public void Dispose() => _a.Dispose();

    [Fact]
    public void NoInterstitialBeforeTheReviewWasRequestedAtLevelTwo()
    {
        var answers = new List<(EAdShowState, AdErrorCode)>();
        _a.Ads.TryShowInterstitial((s, c) => answers.Add((s, c)), EAdPlacements.hint);
        // Level 1 does not lead to the request, so the next interstitial is refused like the
        // first.
        RateUsService.TryShowRateUsDialog(1);
        _a.Ads.TryShowInterstitial((s, c) => answers.Add((s, c)), EAdPlacements.hint);

        Assert.Equal(new[] { (EAdShowState.Failed, AdErrorCode.disabled), (EAdShowState.Failed, AdErrorCode.disabled) }, answers);
        Assert.Null(_a.Sdk.Showing);

        RateUsService.TryShowRateUsDialog(2);
        Assert.True(RateUsService.IsShowedOnce);
        _a.Ads.TryShowInterstitial((s, c) => answers.Add((s, c)), EAdPlacements.hint);
        Assert.NotNull(_a.Sdk.Showing);
        // Still two answers: the third request was accepted and its callback waits for the ad to
        // close.
        Assert.Equal(2, answers.Count);
    }
}

public sealed class InterstitialCooldownAndCompletion : IDisposable
{
    private readonly AdsWorld _a = new();

    public void Dispose() => _a.Dispose();

    /// <summary>
    /// The cooldown is set to end 60 s from now. The first four placements respect it, while hint
    /// and forced show their ad regardless.
    /// </summary>
    [Theory]
    [InlineData(EAdPlacements.open_level, AdErrorCode.cooldown)]
    [InlineData(EAdPlacements.finish_level, AdErrorCode.cooldown)]
    [InlineData(EAdPlacements.pause, AdErrorCode.cooldown)]
    [InlineData(EAdPlacements.exit, AdErrorCode.cooldown)]
    [InlineData(EAdPlacements.hint, AdErrorCode.none)]
    [InlineData(EAdPlacements.forced, AdErrorCode.none)]
    public void TheCooldownHoldsOnlyItsPlacementsAndIsReportedAtOnce(EAdPlacements placement, AdErrorCode expected)
    {
        _a.Progress.TimeToShowInter = _a.Now.AddSeconds(60);
        (EAdShowState, AdErrorCode)? answer = null;
        _a.Ads.TryShowInterstitial((s, c) => answer = (s, c), placement);

        if (expected == AdErrorCode.cooldown)
        {
            Assert.Equal((EAdShowState.Failed, AdErrorCode.cooldown), answer);
            var refusal = _a.Events("show_ad").Last();
            Assert.Equal("fail", refusal.GetProperty("status").GetString());
            Assert.Equal(5, refusal.GetProperty("error_code").GetInt32());
            Assert.False(_a.Ads.IsShowing());
        }
        else
        {
            // No answer yet means the request was accepted, since a refusal would have called back
            // before the method returned.
            Assert.Null(answer);
            Assert.True(_a.Ads.IsShowing());
        }
    }

    [Fact]
    public void SuccessComesOnATickMoreThanASecondAfterTheAdClosedAndMovesTheTimers()
    {
        var answers = new List<(EAdShowState, AdErrorCode)>();
        _a.Ads.TryShowInterstitial((s, c) => answers.Add((s, c)), EAdPlacements.finish_level);
        _a.Run(0.1);
        Assert.True(_a.Ads.CurrentInterstitial!.IsDisplayed);
        Assert.True(_a.Ads.IsShowing());
        // A second request during a showing is refused with in_loading through its own callback.
        // It must not use up or replace the callback of the first.
        _a.Ads.TryShowInterstitial((s, c) => answers.Add((s, c)), EAdPlacements.hint);
        Assert.Equal((EAdShowState.Failed, AdErrorCode.in_loading), Assert.Single(answers));
        answers.Clear();

        _a.Sdk.CloseAd();
        _a.Run(0.1);
        // The wait counts from HideTime. The loop below advances in steps of 0.02 s and stops
        // before a step would pass one full second, so no answer may have come by then.
        var closed = _a.Ads.CurrentInterstitial!.HideTime;
        while (_a.Now.AddSeconds(0.02) <= closed.AddSeconds(1)) _a.Run(0.02);
        Assert.Empty(answers);
        _a.Run(0.04);

        Assert.Equal((EAdShowState.Success, AdErrorCode.none), Assert.Single(answers));
        Assert.False(_a.Ads.IsShowing());
        Assert.Equal(1, _a.Progress.UsedInterstitialsCount);
        // Success sets the next allowed time to now plus the configured delay. The 0.1 s of slack
        // covers the ticks run since.
        Assert.InRange((_a.Progress.TimeToShowInter - _a.Now).TotalSeconds, _a.Config.adsConfig.interstitialDelaySeconds - 0.1, _a.Config.adsConfig.interstitialDelaySeconds);
        Assert.Equal("success", _a.Events("showed_ad").Single().GetProperty("status").GetString());
    }

    [Fact]
    public void ACallbackThatThrowsRunsOnceAndTheNextAdCanShow()
    {
        var calls = 0;
        _a.Ads.TryShowInterstitial((_, _) =>
        {
            // Counted before the throw, so that a repeated call on a later tick would be seen.
            calls++;
            throw new InvalidOperationException("caller broke");
        }, EAdPlacements.hint);
        _a.Run(0.1);
        _a.Sdk.CloseAd();
        // Long enough for many more ticks after the answer. If the exception kept the finished ad
        // in place, the callback would run again or the service would stay busy.
        _a.Run(3);

        Assert.Equal(1, calls);
        Assert.False(_a.Ads.IsShowing());
        Assert.Single(_a.W.Events("exception"), e => e.Params.GetProperty("reason").GetString() == "maxsdk_call_fixupdate");
        Assert.True(_a.Ads.IsInterstitialReady());
        var next = new List<EAdShowState>();
        _a.Ads.TryShowInterstitial((s, _) => next.Add(s), EAdPlacements.hint);
        Assert.NotNull(_a.Ads.CurrentInterstitial);
        Assert.Empty(next);
    }

    [Fact]
    public void AnAdThatNeverAppearsFailsAfterFiveSecondsWithTheCooldownCode()
    {
        // With the displayed and hidden handlers also removed below, the service never hears that
        // the ad appeared, and only its own time limit can end the request.
        _a.Sdk.Presenter = null;
        var answers = new List<(EAdShowState, AdErrorCode)>();
        _a.Ads.TryShowInterstitial((s, c) => answers.Add((s, c)), EAdPlacements.hint);
        // The network swallows the displayed report.
        _a.Sdk.Interstitial.OnAdDisplayedEvent -= _a.Ads.OnInterstitialDisplayedEvent;
        _a.Sdk.Interstitial.OnAdHiddenEvent -= _a.Ads.OnInterstitialHiddenEvent;
        _a.Run(4.9);
        Assert.Empty(answers);
        // The total is now 5.1 s, just past the limit of five seconds. The answer carries the
        // cooldown code although no cooldown was running.
        _a.Run(0.2);
        Assert.Equal((EAdShowState.Failed, AdErrorCode.cooldown), Assert.Single(answers));
    }
}

public sealed class RewardedVideosPayOnlyWhenWatched : IDisposable
{
    private readonly AdsWorld _a = new();

    public void Dispose() => _a.Dispose();

    /// <summary>
    /// The reward is earned somewhere between 1.0 and 3.2 s of watching. In both cases the callback
    /// waits until the ad is closed.
    /// </summary>
    [Theory]
    [InlineData(1.0, false)]
    [InlineData(3.2, true)]
    public void ClosingBeforeTheRewardGivesFalseAndACancelledShowedAd(double watchSec, bool rewarded)
    {
        var answers = new List<bool>();
        _a.Ads.TryShowRewardedVideo(answers.Add, EAdPlacements.skip);
        _a.Run(watchSec);
        Assert.Empty(answers);
        Assert.True(_a.Ads.IsShowing());
        _a.Sdk.CloseAd();
        _a.Run(1.2);

        Assert.Equal(new[] { rewarded }, answers);
        Assert.False(_a.Ads.IsShowing());
        var showed = _a.Events("showed_ad").Single();
        Assert.Equal(rewarded ? "success" : "fail", showed.GetProperty("status").GetString());
        // Code 4 marks a video that was closed too early.
        if (!rewarded) Assert.Equal(4, showed.GetProperty("error_code").GetInt32());
        Assert.Equal("skip", showed.GetProperty("placement").GetString());
    }

    [Fact]
    public void ARewardedVideoWithNothingLoadedIsRefusedAtOnce()
    {
        var answers = new List<bool>();
        // This request takes the loaded video and stays open without an answer. The single false
        // below therefore belongs to the second request.
        _a.Ads.TryShowRewardedVideo(answers.Add, EAdPlacements.revive);
        _a.Ads.TryShowRewardedVideo(answers.Add, EAdPlacements.revive);
        Assert.Equal(new[] { false }, answers);
        Assert.Equal(1, _a.Events("show_ad").Count(e => e.GetProperty("status").GetString() == "fail"));
    }
}

/// <summary>The served remote values space the interstitials at the cooldown placements as players of casual games accept.</summary>
public sealed class ServedInterstitialSpacing : IDisposable
{
    private const int Spacing = 90;
    private readonly AdsWorld _a;
    private readonly ScriptableGameConfig.AdsConfig _served;

    public ServedInterstitialSpacing()
    {
        // The rig applies the committed document to a game of its own. It has to be disposed and
        // the shared game state reset before AdsWorld is built, so that only the values kept in
        // _served carry over.
        using (var rig = new RemoteDocumentRig())
        {
            Assert.Null(rig.Apply(RemoteDocumentRig.CommittedDocument));
            _served = rig.W.Config.adsConfig;
        }
        GameReset.All();
        _a = new AdsWorld();
    }

    public void Dispose() => _a.Dispose();

    [Fact]
    public void AfterOneInterstitialTheCooldownPlacementsWaitNinetySecondsWhileHintAdsDoNot()
    {
        Assert.InRange(_served.interstitialDelaySeconds, Spacing, int.MaxValue);
        Assert.InRange(_served.interstitialFirstDelay, Spacing, int.MaxValue);
        // Only the delay between ads is carried into this world. The first delay is just checked
        // for its minimum.
        _a.Config.adsConfig.interstitialDelaySeconds = _served.interstitialDelaySeconds;

        var answers = new List<(EAdShowState, AdErrorCode)>();
        _a.Ads.TryShowInterstitial((s, c) => answers.Add((s, c)), EAdPlacements.finish_level);
        _a.Run(0.1);
        _a.Sdk.CloseAd();
        _a.Run(1.5);
        Assert.Equal((EAdShowState.Success, AdErrorCode.none), Assert.Single(answers));
        answers.Clear();

        // 85 s on, the cooldown placements must still be refused.
        _a.Run(Spacing - 5);
        foreach (var placement in new[] { EAdPlacements.open_level, EAdPlacements.finish_level, EAdPlacements.pause, EAdPlacements.exit })
            _a.Ads.TryShowInterstitial((s, c) => answers.Add((s, c)), placement);
        Assert.Equal(Enumerable.Repeat((EAdShowState.Failed, AdErrorCode.cooldown), 4), answers);
        // The hint's own ad ignores the cooldown and leaves it where it was.
        _a.Ads.TryShowInterstitial((s, c) => answers.Add((s, c)), EAdPlacements.hint);
        _a.Run(0.1);
        Assert.True(_a.Ads.IsShowing());
        _a.Sdk.CloseAd();
        _a.Run(1.5);
        answers.Clear();

        // About 92 s have now passed since the first ad's success. The served delay must be over
        // by then, so besides the minimum of 90 it has an upper bound here as well.
        _a.Run(5);
        _a.Ads.TryShowInterstitial((s, c) => answers.Add((s, c)), EAdPlacements.open_level);
        Assert.Empty(answers);
        Assert.True(_a.Ads.IsShowing());
    }
}
