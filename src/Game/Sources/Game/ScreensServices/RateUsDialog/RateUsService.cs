using PicturePuzzle.Sdks;

/// <summary>
/// The review prompt, asked for once the player finishes a trigger level (level 2). Having asked
/// once is also the gate of monetisation: no interstitial, banner or ad-funded offer before it.
/// </summary>
public sealed class RateUsService
{
    private static List<int> _levelPoints = [2];
    private static RateUsService? _instance;
    private static ProgressService? _progress;

    private ReviewSdk? _review;

    /// <summary>The service that runs the review flow; created with the run.</summary>
    public static RateUsService I => _instance ??= new RateUsService();

    /// <summary>The player's progress; the running game's unless a test sets one.</summary>
    public static ProgressService? Progress
    {
        get => _progress ?? (Contexts.sharedInstance.game.hasServices ? C.Services.ProgressService : null);
        set => _progress = value;
    }

    /// <summary>True when there is no trigger level, else whether the review has been asked for at least once.</summary>
    public static bool IsShowedOnce => _levelPoints.Count == 0 || (Progress?.RequestedStoreCount ?? 0) > 0;

    /// <summary>The review stand-in; built on first use with the in-game prompt when the engine runs.</summary>
    public ReviewSdk Review
    {
        get
        {
            if (_review != null) return _review;
            var host = GameHost.Current;
            _review = new ReviewSdk(host.PersistentDataPath, host.Scheduler);
            if (EngineLoop.Current is { } loop) _review.Presenter = new ReviewPromptOverlay(loop);
            return _review;
        }
    }

    /// <summary>Forgets the run's service and trigger list, as a new launch would.</summary>
    internal static void Reset()
    {
        _instance = null;
        _progress = null;
        _levelPoints = [2];
    }

    public static void SetTriggerLevels(List<int> levels) => _levelPoints = levels != null ? [.. levels] : [];

    /// <summary>Asks for the review when the finished level (its menu number) reaches a trigger not asked for yet.</summary>
    public static void TryShowRateUsDialog(int levelNumber)
    {
        if (_levelPoints.Count == 0) return;
        var n = 0;
        for (var i = 0; i < _levelPoints.Count; i++)
            if (_levelPoints[i] <= levelNumber) n = i + 1;
        var progress = Progress;
        if (progress == null || progress.RequestedStoreCount >= n) return;
        I.StartStoreReview();
        // Counted at once, whatever the flow answers, so the ad gate opens and the prompt never repeats.
        progress.RequestedStoreCount = n;
        progress.Save();
    }

    /// <summary>Requests the review flow, then launches it; every failure ends it as "rate_us_error".</summary>
    public void StartStoreReview()
    {
        ReviewOperation<ReviewInfo> request;
        try
        {
            request = Review.RequestReviewFlow();
        }
        catch (Exception)
        {
            LogError("RequestReviewFlow exception");
            return;
        }
        request.OnCompleted(OnRequested);
    }

    private void OnRequested(ReviewOperation<ReviewInfo> request)
    {
        if (request.Error != ReviewErrorCode.NoError)
        {
            LogError(request.Error.ToString());
            return;
        }
        ReviewInfo info;
        try
        {
            info = request.Result ?? throw new InvalidOperationException("no review information");
        }
        catch (Exception)
        {
            LogError("RequestReviewFlow GetResult exception");
            return;
        }
        ReviewOperation<object> launch;
        try
        {
            launch = Review.LaunchReviewFlow(info);
        }
        catch (Exception)
        {
            LogError("LaunchReviewFlow exception");
            return;
        }
        launch.OnCompleted(l =>
        {
            if (l.Error != ReviewErrorCode.NoError) LogError(l.Error.ToString());
            else AnalyticService.Log(Ev.rate_us_opened);
        });
    }

    private static void LogError(string reason) =>
        AnalyticService.Log(Ev.rate_us_error, new Dictionary<string, object?> { ["reason"] = reason });
}
