namespace TruckDelivery.Engine.Services;

/// <summary>How a video ended.</summary>
public enum VideoResult { Failed, Skipped, Finished }

/// <summary>
/// The mediation service: a banner, an interstitial and a rewarded video, each with an
/// availability check; the rewarded video reports through a callback whether it was watched to the end.
/// </summary>
public interface IMediationService
{
    void Initialize();
    void SetUserConsent(bool granted);
    /// <summary>Extra diagnostic lines from the game's callbacks.</summary>
    bool DebugMode { get; }

    /// <summary>A banner of the standard size at the top of the screen.</summary>
    void ShowBanner();
    void HideBanner();

    bool IsInterstitialAvailable { get; }
    void ShowInterstitial(Action? closed);

    bool IsRewardedVideoAvailable { get; }
    /// <param name="completed">Called once when the video goes: true when it was watched to the end.</param>
    void ShowRewardedVideo(Action<bool> completed);
}

/// <summary>
/// The network service: an interstitial and a rewarded video with readiness checks, reporting
/// through events; a consent flag, a user identifier, an application key and the application's pause.
/// </summary>
public interface INetworkService
{
    /// <summary>Starts the service; the consent flag is set before.</summary>
    void Init(string appKey);
    void SetConsent(bool granted);
    void SetUserId(string userId);
    /// <summary>The device's advertising identifier, or empty where the platform has none.</summary>
    string AdvertiserId { get; }
    void SetClientSideCallbacks(bool on);
    /// <summary>Checks its own set-up; true when everything it needs is in place.</summary>
    bool ValidateIntegration();
    void OnApplicationPause(bool paused);

    bool IsInterstitialReady { get; }
    void LoadInterstitial();
    void ShowInterstitial();

    bool IsRewardedVideoAvailable { get; }
    void ShowRewardedVideo();

    event Action? InterstitialReady;
    event Action? InterstitialOpened;
    event Action? InterstitialClosed;
    event Action<string>? InterstitialShowFailed;
    event Action? RewardedVideoOpened;
    /// <summary>The video reached its end: its reward is earned (raised before <see cref="RewardedVideoClosed"/>).</summary>
    event Action? RewardedVideoRewarded;
    event Action? RewardedVideoClosed;
    event Action<string>? RewardedVideoShowFailed;
}

/// <summary>The video service: videos by placement name, with a readiness check and a result callback.</summary>
public interface IVideoService
{
    /// <summary>The placement of rewarded videos; null is the default placement.</summary>
    public const string RewardedPlacement = "rewardedVideo";

    bool IsReady(string? placement = null);
    void Show(string? placement, Action<VideoResult>? result);
}

/// <summary>The cache service: interstitials cached ahead of time at a location, and an in-play ad.</summary>
public interface ICacheService
{
    public const string DefaultLocation = "Default";

    void SetAutoCacheAds(bool on);
    bool HasInterstitial(string location);
    void CacheInterstitial(string location);
    void ShowInterstitial(string location);
    void CacheInPlay(string location);
}

/// <summary>The four promotion services the game is handed by its runtime.</summary>
public sealed class PromotionServices(IMediationService mediation, INetworkService network, IVideoService video, ICacheService cache)
{
    public IMediationService Mediation { get; } = mediation;
    public INetworkService Network { get; } = network;
    public IVideoService Video { get; } = video;
    public ICacheService Cache { get; } = cache;

    /// <summary>One object in all four roles (the local promotions, a test double).</summary>
    public static PromotionServices Of<T>(T all) where T : IMediationService, INetworkService, IVideoService, ICacheService =>
        new(all, all, all, all);
}

/// <summary>Where the local promotions put up their full-screen pages: the game draws them.</summary>
public interface IPromotionScreen
{
    /// <summary>The pages are there and nothing of theirs is up now.</summary>
    bool CanShow { get; }
    /// <summary>A full-screen card, closable after a few seconds; <paramref name="closed"/> when it goes.</summary>
    void ShowInterstitial(Action closed);
    /// <summary>A short film; <paramref name="ended"/> once, with how it ended.</summary>
    void PlayVideo(bool rewarded, Action<VideoResult> ended);
    /// <summary>Holds what is playing while the application is away.</summary>
    void SetPaused(bool paused);
}

/// <summary>Where the local promotions put the banner: a strip the game keeps for it.</summary>
public interface IBannerSlot
{
    void ShowBanner();
    void HideBanner();
}
