
/*
 * Keeps one format's callbacks apart from the others'. Listeners subscribe to the public events,
 * and AdsNetworkSdk raises them through the internal methods, which do nothing when nobody
 * listens.
 */
namespace PicturePuzzle.Sdks;

/// <summary>The callbacks of one ad format; each is raised on the main thread.</summary>
public sealed class AdFormatEvents
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, AdErrorInfo>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdDisplayedEvent;
    public event Action<string, AdErrorInfo, AdInfo>? OnAdDisplayFailedEvent;
    public event Action<string, AdInfo>? OnAdHiddenEvent;
    /// <summary>
    /// Its AdInfo is a separate copy with the revenue and impression number filled in.
    /// </summary>
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;
    /// <summary>
    /// Raised while the ad is still on screen, so it comes before OnAdHiddenEvent; an ad closed
    /// early raises only the latter.
    /// </summary>
    public event Action<string, AdInfo>? OnAdReceivedRewardEvent;

    internal void Loaded(string unit, AdInfo info) => OnAdLoadedEvent?.Invoke(unit, info);
    internal void LoadFailed(string unit, AdErrorInfo error) => OnAdLoadFailedEvent?.Invoke(unit, error);

    internal void Displayed(string unit, AdInfo info) => OnAdDisplayedEvent?.Invoke(unit, info);
    internal void DisplayFailed(string unit, AdErrorInfo error, AdInfo info) => OnAdDisplayFailedEvent?.Invoke(unit, error, info);
    internal void Hidden(string unit, AdInfo info) => OnAdHiddenEvent?.Invoke(unit, info);
    internal void RevenuePaid(string unit, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(unit, info);
    internal void ReceivedReward(string unit, AdInfo info) => OnAdReceivedRewardEvent?.Invoke(unit, info);
}
