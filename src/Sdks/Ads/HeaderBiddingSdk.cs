
namespace PicturePuzzle.Sdks;

/// <summary>
/// Stand-in of the header-bidding network: a bid request answers after the "bid" latency of the
/// ads settings with a bid or an error. Its answer text is opaque to the game.
/// </summary>
public sealed class HeaderBiddingSdk
{
    private readonly ISdkScheduler _scheduler;
    private readonly BidSettings _settings;
    private readonly Random _random;

    public HeaderBiddingSdk(AdsSettings settings, ISdkScheduler scheduler)
    {
        _scheduler = scheduler;
        _settings = settings.Bid;
        _random = settings.Seed != 0 ? new Random(settings.Seed + 1) : new Random();
    }

    public bool IsInitialized { get; private set; }
    public string Mediator { get; private set; } = "";
    public int Requests { get; private set; }

    /// <summary>Refuses a key that is not in UUID form.</summary>
    public bool Initialize(string applicationKey)
    {
        IsInitialized = Guid.TryParseExact(applicationKey ?? "", "D", out _);
        return IsInitialized;
    }

    public void SetMediator(string mediator) => Mediator = mediator ?? "";

    public void LoadBannerRequest(int width, int height, string slotId, Action<string> onSuccess, Action<string> onFailure) =>
        LoadVideoRequest(width, height, slotId, onSuccess, onFailure);

    /// <summary>Sizes of the requests made so far, in order.</summary>
    public List<(int width, int height)> RequestSizes { get; } = new();

    public void LoadVideoRequest(int width, int height, string slotId, Action<string> onSuccess, Action<string> onFailure)
    {
        RequestSizes.Add((width, height));
        Requests++;
        var known = IsInitialized && Guid.TryParseExact(slotId ?? "", "D", out _);
        _scheduler.After(_settings.LatencySec, () =>
        {
            if (!known) onFailure("invalid request");
            else if (_random.NextDouble() < _settings.FillRate) onSuccess($"bid:{width}x{height}:{Guid.NewGuid():N}");
            else onFailure("no bid");
        });
    }
}
