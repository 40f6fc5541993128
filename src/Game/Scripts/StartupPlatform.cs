/// <summary>The outside services start-up waits for; tests hand in ones that answer late or never.</summary>
internal interface IStartupPlatform
{
    void StartAnalytics();
    bool IsAnalyticsReady { get; }
    void RequestNotificationPermission();
    void StartAds(Action onInitialized);
    bool IsAdsReady { get; }
    void StartCloud();
    /// <summary>The cloud check has answered, either way: start-up goes on without the cloud when it failed.</summary>
    bool IsCloudReady { get; }
    bool IsBundleCacheReady { get; }
    /// <summary>Asks for the device id; the answer lands in <see cref="AnalyticService.UserId"/>.</summary>
    void RequestDeviceId();
}

internal sealed class StartupPlatform : IStartupPlatform
{
    public void StartAnalytics() => AnalyticService.Init();
    public bool IsAnalyticsReady => AnalyticService.IsInitialized;
    public void RequestNotificationPermission() => NotificationService.I.RequestPermission();
    public void StartAds(Action onInitialized) => ApplovinService.I.Init(true, onInitialized);
    public bool IsAdsReady => ApplovinService.I.IsAppLovinInitialized;
    public void StartCloud() => FirebaseService.Init();
    public bool IsCloudReady => FirebaseService.IsCheckFinished;
    public bool IsBundleCacheReady => BundleCache.IsReady;
    public void RequestDeviceId() => AnalyticService.RequestDeviceId();
}
