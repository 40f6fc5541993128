/*
 * Runs one interstitial and one rewarded show at a time, each held in a descriptor field from the
 * accepted request until its answer. A TryShow call either answers the caller at once or stores a
 * descriptor and asks the network to show the ad. The network's events then mark that descriptor
 * as displayed, rewarded or hidden, and FixedUpdate completes it on a later tick or gives it up if
 * it did not appear. A display failure is answered from its own event instead. Init must have run
 * RegisterShowCallbacks for the events to arrive, and ticks do nothing until _isInitialized is
 * set.
 */
using PicturePuzzle.Sdks;

/// <summary>Showing: interstitials and rewarded videos at placements, their completion on the physics tick, the ad timers and the banner.</summary>
public sealed partial class ApplovinService
{
    /// <summary>Seconds after an ad closed before its success reaches the caller.</summary>
    public const double CompleteAfterHideSec = 1;
    /// <summary>Seconds a requested ad may take to appear before the show is given up.</summary>
    public const double DisplayTimeoutSec = 5;
    /// <summary>Physics ticks skipped after the app was paused.</summary>
    public const int TicksSkippedAfterPause = 10;

    /// <summary>
    /// The numbers go to analytics as error_code, so renumbering a member changes the meaning of
    /// logged data. LogShowAd treats 0 as success, which is why none must stay 0.
    /// </summary>
    public enum AdErrorCode
    {
        unspecified = -1,
        none = 0,
        in_loading = 1,
        already_loaded = 2,
        already_showing = 3,
        canceled = 4,
        cooldown = 5,
        disabled = 6,
    }

    public enum EAdShowState
    {
        None = 0,
        Success = 1,
        Failed = 2,
    }

    /// <summary>
    /// The common view of both descriptors that lets LogShowAd serve either kind; it reads
    /// Placement and StartTime from it.
    /// </summary>
    public interface IAdDesc
    {
        EAdPlacements Placement { get; }
        DateTime StartTime { get; }
        bool IsHidden { get; }
        bool IsDisplayed { get; }
    }

    /// <summary>
    /// One accepted interstitial request. Its flags go from false to true and are not turned back,
    /// so a new show needs a new descriptor.
    /// </summary>
    public sealed class InterstitialDesc(Action<EAdShowState, AdErrorCode>? callback, EAdPlacements placement, DateTime startTime) : IAdDesc
    {
        /// <summary>
        /// Emptied by the first Answer; a second Answer finds null and does nothing.
        /// </summary>
        private Action<EAdShowState, AdErrorCode>? _callback = callback;

        public EAdPlacements Placement { get; } = placement;
        public DateTime StartTime { get; } = startTime;
        public bool IsHidden { get; private set; }
        public DateTime HideTime { get; private set; }
        public bool IsDisplayed { get; private set; }

        public void SetDisplayed() => IsDisplayed = true;

        public void SetHidden()
        {
            IsHidden = true;
            // CompleteInterstitial measures its waiting second from here, on the same local clock.
            HideTime = LocalNow;
        }

        // Taken before it runs, so a callback that throws cannot be called a second time.
        internal void Answer(EAdShowState state, AdErrorCode code)
        {
            var callback = Interlocked.Exchange(ref _callback, null);
            callback?.Invoke(state, code);
        }
    }

    public sealed class RewardDesc(Action<bool>? callback, EAdPlacements placement, DateTime startTime) : IAdDesc
    {
        private Action<bool>? _callback = callback;

        public bool IsRewarded { get; private set; }
        public EAdPlacements Placement { get; } = placement;
        public DateTime StartTime { get; } = startTime;
        public DateTime HideTime { get; private set; }
        public bool IsHidden { get; private set; }
        public bool IsDisplayed { get; private set; }

        public void SetDisplayed() => IsDisplayed = true;

        public void SetHidden()
        {
            IsHidden = true;
            HideTime = LocalNow;
        }

        /// <summary>
        /// The reward may be reported before or after the ad is hidden: CompleteReward reads the
        /// flag when it completes the show, more than a second after closing, so a report arriving
        /// within that second still counts.
        /// </summary>
        public void SetRewarded() => IsRewarded = true;

        internal void Answer(bool rewarded)
        {
            var callback = Interlocked.Exchange(ref _callback, null);
            callback?.Invoke(rewarded);
        }
    }

    private InterstitialDesc? _interstitialDesc;
    private RewardDesc? _rewardDesc;
    /// <summary>
    /// Ticks still to be skipped; FixedUpdate counts it down to 0 before it completes shows again.
    /// </summary>
    private int _fixedUpdatesCount;
    private ProgressService? _progress;

    /// <summary>The player's progress the timers and counters live in; the running game's unless a test sets one.</summary>
    public ProgressService? Progress
    {
        // A value set by hand wins. Otherwise the services are looked up on every read, and the
        // result is null while the game has none, so users of this property must cope with null.
        get => _progress ?? (Contexts.sharedInstance.game.hasServices ? C.Services.ProgressService : null);
        set => _progress = value;
    }

    public InterstitialDesc? CurrentInterstitial => _interstitialDesc;

    /// <summary>Whether a full-window ad is on screen or still being completed.</summary>
    public bool IsShowing() => _interstitialDesc != null || _rewardDesc != null || _sdk?.Showing != null;

    public bool IsInterstitialReady()
    {
        // Answers false both before Init has created the network and when the network throws, so a
        // caller can treat true as proof that _sdk is not null.
        try
        {
            return _sdk != null && _sdk.IsInterstitialReady(_sdk.Settings.Account.InterstitialUnit);
        }
        catch (Exception)
        {
            AnalyticService.LogException("maxsdk_call_IsInterstitialReady");
            return false;
        }
    }

    public bool IsRewardedVideoReady()
    {
        try
        {
            return _sdk != null && _sdk.IsRewardedAdReady(_sdk.Settings.Account.RewardedUnit);
        }
        catch (Exception)
        {
            AnalyticService.LogException("maxsdk_call_IsRewardedAdReady");
            return false;
        }
    }

    /// <summary>
    /// The first check that fails decides the code the caller gets, in the order configuration,
    /// review prompt, cooldown, readiness, show in progress. Refusals run the callback inside this
    /// call; an accepted show answers later, from the tick or from the display-failure event,
    /// unless starting it throws.
    /// </summary>
    public void TryShowInterstitial(Action<EAdShowState, AdErrorCode>? callback, EAdPlacements placement)
    {
        // With interstitials switched off the caller is told Success and no event is logged, so
        // code that waits for the ad carries on as after a real one. The refusals below answer
        // Failed and log show_ad.
        if (!Config.adsConfig.interstitialEnable)
        {
            callback?.Invoke(EAdShowState.Success, AdErrorCode.disabled);
            return;
        }
        // No interstitial before the review prompt has been asked for once.
        if (!RateUsService.IsShowedOnce)
        {
            RefuseInterstitial(callback, placement, AdErrorCode.disabled);
            return;
        }
        var progress = Progress;
        // The wait applies to open_level, finish_level, pause and exit; a hint placement passes
        // even during the cooldown. A TimeToShowInter equal to the present moment no longer
        // blocks, and without progress there is no wait.
        if (placement.IsWithCooldown() && progress != null && progress.TimeToShowInter > LocalNow)
        {
            RefuseInterstitial(callback, placement, AdErrorCode.cooldown);
            return;
        }
        if (!IsInterstitialReady())
        {
            RefuseInterstitial(callback, placement, AdErrorCode.in_loading);
            return;
        }
        // The descriptor outlives the ad on screen by a little over a second, so a request made in
        // that gap is refused too.
        if (_interstitialDesc != null)
        {
            RefuseInterstitial(callback, placement, AdErrorCode.already_showing);
            return;
        }

        var desc = new InterstitialDesc(callback, placement, LocalNow);
        // Stored before the network is asked to show, so that an event raised during that call
        // already finds its descriptor.
        _interstitialDesc = desc;
        LogShowAd(Ev.show_ad, AdType.interstitial, desc, 0, 0, 0, "");
        try
        {
            _sdk!.ShowInterstitial(_sdk.Settings.Account.InterstitialUnit);
        }
        catch (Exception)
        {
            AnalyticService.LogException("maxsdk_call_ShowInterstitial");
            // Cleared before the answer, so the callback may ask for another show without meeting
            // already_showing. If a failure event has already answered this descriptor, the Answer
            // below does nothing.
            _interstitialDesc = null;
            desc.Answer(EAdShowState.Failed, AdErrorCode.unspecified);
        }
    }

    /// <summary>
    /// Follows the interstitial path without the review-prompt and cooldown checks. The callback's
    /// value says whether to grant the reward.
    /// </summary>
    public void TryShowRewardedVideo(Action<bool>? callback, EAdPlacements placement)
    {
        // With rewarded ads switched off the reward is granted without an ad, and nothing is
        // logged.
        if (!Config.adsConfig.rewardEnable)
        {
            callback?.Invoke(true);
            return;
        }
        if (!IsRewardedVideoReady())
        {
            RefuseReward(callback, placement, AdErrorCode.in_loading);
            return;
        }
        if (_rewardDesc != null)
        {
            RefuseReward(callback, placement, AdErrorCode.already_showing);
            return;
        }

        var desc = new RewardDesc(callback, placement, LocalNow);
        // Set before the show call for the same reason as the interstitial's descriptor: events
        // look it up through this field.
        _rewardDesc = desc;
        LogShowAd(Ev.show_ad, AdType.reward, desc, 0, 0, 0, "");
        try
        {
            _sdk!.ShowRewardedAd(_sdk.Settings.Account.RewardedUnit);
        }
        catch (Exception)
        {
            AnalyticService.LogException("maxsdk_call_ShowRewardedAd");
            _rewardDesc = null;
            desc.Answer(false);
        }
    }

    public void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        // The impression is counted when the ad appears, not when it completes.
        // CompleteInterstitial later reads this count to pick its milestone, so the raise has to
        // come first.
        if (Progress is { } progress)
        {
            progress.UsedInterstitialsCount = ProgressService.AddCount(progress.UsedInterstitialsCount, 1);
            AnalyticService.Set(Ev.inter_impressions, progress.UsedInterstitialsCount);
        }
        _interstitialDesc?.SetDisplayed();
    }

    /// <summary>
    /// Ends the show at once, without waiting for the tick. The ad timers stay as they were,
    /// because no ad was seen.
    /// </summary>
    public void OnInterstitialAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        var desc = _interstitialDesc;
        LogShowAd(Ev.showed_ad, AdType.interstitial, desc, 0, (int)errorInfo.Code, errorInfo.MediatedNetworkErrorCode, "");
        // Cleared before the callback runs, so the callback does not find the failed show still in
        // progress.
        _interstitialDesc = null;
        try
        {
            desc?.Answer(EAdShowState.Failed, AdErrorCode.unspecified);
        }
        finally
        {
            LoadInterstitial();
        }
    }

    public void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        // Stamps the closing time and no more; the answer, the timers and the next load follow in
        // CompleteInterstitial. With no descriptor, for example after the display time-out gave
        // the show up, the event leaves a warning.
        if (_interstitialDesc != null) _interstitialDesc.SetHidden();
        else AnalyticService.LogWarning("maxsdk_call_OnInterstitialHiddenEvent (_interstitialDesc = null)");
    }

    public void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        if (Progress is { } progress)
        {
            progress.UsedRewardsCount = ProgressService.AddCount(progress.UsedRewardsCount, 1);
            AnalyticService.Set(Ev.reward_impressions, progress.UsedRewardsCount);
        }
        _rewardDesc?.SetDisplayed();
    }

    public void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        var desc = _rewardDesc;
        LogShowAd(Ev.showed_ad, AdType.reward, desc, 0, (int)errorInfo.Code, errorInfo.MediatedNetworkErrorCode, "");
        _rewardDesc = null;
        try
        {
            desc?.Answer(false);
        }
        finally
        {
            LoadRewardedAd();
        }
    }

    public void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        if (_rewardDesc != null) _rewardDesc.SetHidden();
        else AnalyticService.LogWarning("maxsdk_call_OnRewardedAdHiddenEvent (_rewardDesc = null)");
        // The next rewarded ad is requested as soon as this one closes, without waiting for the
        // tick that completes the show.
        LoadRewardedAd();
    }

    public void OnRewardedAdReceivedRewardEvent(string adUnitId, AdInfo adInfo)
    {
        // Marks the descriptor and grants nothing itself: the caller hears of the reward from
        // CompleteReward. A reward that arrives with no descriptor is logged and reaches no
        // caller.
        if (_rewardDesc != null) _rewardDesc.SetRewarded();
        else AnalyticService.LogException("maxsdk_call_OnRewardedAdReceivedRewardEvent (_rewardDesc = null)");
    }

    public void OnApplicationPause(bool paused)
    {
        // Resuming leaves the count alone, so the ticks are skipped once the physics tick runs
        // again. Show times are clock times and go on during a pause; without the skip, the first
        // tick could find the five display seconds gone before pending events were handled.
        if (paused) _fixedUpdatesCount = TicksSkippedAfterPause;
    }

    /// <summary>The physics tick: completes the shows whose ad closed more than a second ago, gives up those never displayed.</summary>
    public void FixedUpdate()
    {
        if (!_isInitialized) return;
        if (_fixedUpdatesCount > 0)
        {
            _fixedUpdatesCount--;
            return;
        }
        // An exception from a caller's callback stops here instead of breaking the tick. If the
        // interstitial's completion throws, the rewarded one waits for the next tick.
        try
        {
            CompleteInterstitial();
            CompleteReward();
        }
        catch (Exception e)
        {
            GameHost.Current.LogWarning("[Ads] completing a show failed: " + e.Message + "\n" + e.StackTrace);
            AnalyticService.LogException("maxsdk_call_fixupdate");
        }
    }

    /// <summary>
    /// Moves the player's ad deadlines after a completed show. Both interstitials and rewarded
    /// videos come through here, so a rewarded video at a cooldown placement delays the next
    /// interstitial as well.
    /// </summary>
    public void UpdateTimers(EAdPlacements placement)
    {
        var progress = Progress;
        if (progress == null) return;
        var config = Config;
        var now = LocalNow;
        progress.LastShowedAdTime = now;
        // A forced placement takes its delay in minutes, the others in seconds: a setting of 3
        // means 12:03:00 for forced at 12:00:00, but 12:00:03 otherwise.
        var forceHint = placement == EAdPlacements.forced
            ? now.AddMinutesSaturated(config.hintConfig.hintForceDelayMin)
            : now.AddSecondsSaturated(config.hintConfig.hintForceDelayAfterLastAdSec);
        // This deadline moves later but not earlier: if it stands at 12:10 and the new value is
        // 12:05, 12:10 stays. The pause deadline follows the same rule, while the interstitial
        // cooldown below is simply overwritten.
        if (forceHint > progress.TimeToShowForceHint) progress.TimeToShowForceHint = forceHint;
        var pause = now.AddSecondsSaturated(config.hintConfig.pauseDelayAfterLastAdSec);
        if (pause > progress.TimeToShowPauseInter) progress.TimeToShowPauseInter = pause;
        if (placement.IsWithCooldown()) progress.TimeToShowInter = now.AddSecondsSaturated(config.adsConfig.interstitialDelaySeconds);
    }

    /// <summary>
    /// Builds the event for a request or a finished show. With a descriptor the placement comes
    /// from it and the placement argument is ignored; refusals have no descriptor and pass the name
    /// as text. A zero errorCode means success.
    /// </summary>
    public void LogShowAd(Ev eventName, AdType adType, IAdDesc? desc, int addedHints, int errorCode, int mediationErrorCode, string placement)
    {
        var props = new Dictionary<string, object?>
        {
            ["ad_type"] = adType,
            ["ad_network"] = adType switch
            {
                AdType.interstitial => _loadedInterNetwork,
                AdType.reward => _loadedRewardNetwork,
                _ => _loadedBannerNetwork,
            },
        };
        if (eventName is Ev.show_ad or Ev.showed_ad)
        {
            foreach (var (k, v) in LevelProps(withMode: true)) props[k] = v;
            props["hints"] = Progress?.HintsCount ?? 0;
        }
        if (eventName == Ev.showed_ad && desc != null)
        {
            // Counted from the request, so it includes loading the screen and the wait after
            // closing: requested at 12:00:00 and closed at 12:00:30 gives a little over 31.
            props["duration"] = (LocalNow - desc.StartTime).TotalSeconds;
            props["hints_added"] = addedHints;
        }
        props["placement"] = desc != null ? desc.Placement.ToString() : placement;
        // Negative codes count as failures too, such as unspecified with -1.
        if (errorCode != 0)
        {
            props["status"] = "fail";
            props["error_code"] = errorCode;
            props["mediation_error_code"] = mediationErrorCode;
        }
        else props["status"] = "success";
        AnalyticService.Log(eventName, props);
    }

    /// <summary>
    /// Called on each unskipped tick and does nothing while no show is open. A show leaves here by
    /// one of two ways: closed for more than a second, or not displayed for more than five.
    /// </summary>
    private void CompleteInterstitial()
    {
        var desc = _interstitialDesc;
        if (desc == null) return;
        var now = LocalNow;
        if (desc.IsHidden && (now - desc.HideTime).TotalSeconds > CompleteAfterHideSec)
        {
            // Dropped before anything that may throw, so a failing callback cannot complete it twice.
            _interstitialDesc = null;
            LogShowAd(Ev.showed_ad, AdType.interstitial, desc, 0, 0, 0, "");
            // The count must match exactly, so 20 sends inter_20 and 21 sends nothing. Without
            // progress the count is 0 and no milestone is due.
            var milestone = (Progress?.UsedInterstitialsCount ?? 0) switch
            {
                20 => Ev.inter_20,
                50 => Ev.inter_50,
                100 => Ev.inter_100,
                200 => Ev.inter_200,
                _ => Ev.None,
            };
            if (milestone != Ev.None)
            {
                AnalyticService.LogMarketing(milestone);
                Progress?.Save();
            }
            // The timers move and the next load starts before the caller is answered, so the
            // callback sees the new deadlines and a throw from it loses none of this work.
            UpdateTimers(desc.Placement);
            LoadInterstitial();
            desc.Answer(EAdShowState.Success, AdErrorCode.none);
        }
        else if (!desc.IsDisplayed && !desc.IsHidden && (now - desc.StartTime).TotalSeconds > DisplayTimeoutSec)
        {
            // Neither displayed nor hidden in time. The timers and the impression count are left
            // alone, and a hidden event that still arrives finds no descriptor.
            _interstitialDesc = null;
            AnalyticService.LogException("maxsdk_call_interstitial_not_displayed");
            desc.Answer(EAdShowState.Failed, AdErrorCode.cooldown);
        }
    }

    /// <summary>
    /// Same two ways out as CompleteInterstitial, but closing alone is not success: IsRewarded
    /// decides the log status, the timers and the answer.
    /// </summary>
    private void CompleteReward()
    {
        var desc = _rewardDesc;
        if (desc == null) return;
        var now = LocalNow;
        if (desc.IsHidden && (now - desc.HideTime).TotalSeconds > CompleteAfterHideSec)
        {
            _rewardDesc = null;
            if (desc.IsRewarded)
            {
                LogShowAd(Ev.showed_ad, AdType.reward, desc, 0, 0, 0, "");
                // Reached only with a reward; an ad closed early is logged as canceled and leaves
                // the deadlines where they were.
                UpdateTimers(desc.Placement);
            }
            else LogShowAd(Ev.showed_ad, AdType.reward, desc, 0, (int)AdErrorCode.canceled, 0, "");
            LoadRewardedAd();
            desc.Answer(desc.IsRewarded);
        }
        else if (!desc.IsDisplayed && !desc.IsHidden && (now - desc.StartTime).TotalSeconds > DisplayTimeoutSec)
        {
            _rewardDesc = null;
            AnalyticService.LogException("maxsdk_call_reward_not_displayed");
            desc.Answer(false);
        }
    }

    /// <summary>
    /// Leaves the state of a running show untouched: it logs a failed show_ad with the code and
    /// answers the caller before returning.
    /// </summary>
    private void RefuseInterstitial(Action<EAdShowState, AdErrorCode>? callback, EAdPlacements placement, AdErrorCode code)
    {
        LogShowAd(Ev.show_ad, AdType.interstitial, null, 0, (int)code, 0, placement.ToString());
        callback?.Invoke(EAdShowState.Failed, code);
    }

    /// <summary>
    /// The reason goes to analytics alone; the caller gets a plain false.
    /// </summary>
    private void RefuseReward(Action<bool>? callback, EAdPlacements placement, AdErrorCode code)
    {
        LogShowAd(Ev.show_ad, AdType.reward, null, 0, (int)code, 0, placement.ToString());
        callback?.Invoke(false);
    }

    /// <summary>
    /// The level keys are left out when no level is open, whereas user_level is present in every
    /// case and is 0 when progress or the next level is missing.
    /// </summary>
    private Dictionary<string, object?> LevelProps(bool withMode)
    {
        var props = new Dictionary<string, object?>();
        var game = Contexts.sharedInstance.game;
        if (game.hasLevel && game.level.desc is { } level)
        {
            props["level"] = level.MenuNumber;
            props["level_id"] = level.LevelId;
            if (withMode) props["mode"] = level.LevelMode.ToString();
        }
        props["user_level"] = Progress?.JustNextLevel?.MenuNumber ?? 0;
        return props;
    }

    /// <summary>
    /// Must run once per network object, since a second subscription would count impressions twice.
    /// Init ensures this by returning early when _sdk exists, and calls it before the network
    /// starts.
    /// </summary>
    private void RegisterShowCallbacks(AdsNetworkSdk sdk)
    {
        sdk.Interstitial.OnAdDisplayedEvent += OnInterstitialDisplayedEvent;
        sdk.Interstitial.OnAdDisplayFailedEvent += OnInterstitialAdFailedToDisplayEvent;
        sdk.Interstitial.OnAdHiddenEvent += OnInterstitialHiddenEvent;
        sdk.Rewarded.OnAdDisplayedEvent += OnRewardedAdDisplayedEvent;
        sdk.Rewarded.OnAdDisplayFailedEvent += OnRewardedAdFailedToDisplayEvent;
        sdk.Rewarded.OnAdHiddenEvent += OnRewardedAdHiddenEvent;
        sdk.Rewarded.OnAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;
    }

    /// <summary>
    /// Show times and stored ad deadlines are compared with each other, so they must share this one
    /// local clock.
    /// </summary>
    private static DateTime LocalNow => GameHost.Current.LocalNow;
}
