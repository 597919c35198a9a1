/*
 * Plays four promotion services with one object, so calls to all of them land in a single list in
 * the order they were made. The interface methods go through Note, which records the call and then
 * throws if ThrowOn matches; a failing call is therefore listed, but the rest of its body does not
 * run. Availability and outcome fields are read at the moment of the call, so a test can change
 * them between steps. Callbacks and events fire before the show call returns, except for a video
 * held by a null VideoEnds, which waits for Report.
 */
using TruckDelivery.Engine.Services;

namespace TruckDelivery.Game.Tests.Ads;

/// <summary>
/// The four promotion services as a test double: what is available and how each promotion ends
/// is set by the test, and every call is written down ("video.Show rewardedVideo").
/// </summary>
public sealed class FakePromotions : IMediationService, INetworkService, IVideoService, ICacheService
{
    /// <summary>
    /// Entries are service, dot, method, then any recorded argument after a space. Tests compare
    /// this text, so changing its form breaks them. Clear the list before a step to see that step's
    /// calls alone.
    /// </summary>
    public readonly List<string> Calls = new();

    public bool VideoReady = true;
    /// <summary>How a video of the video service ends; null holds it until <see cref="Report"/>.</summary>
    public VideoResult? VideoEnds = VideoResult.Finished;
    public bool MediationInterstitial;
    public bool MediationRewarded;
    public bool MediationCompletes = true;
    public bool NetworkInterstitial;
    public bool NetworkRewarded;
    /// <summary>Whether a network video reaches its end before it closes; null: it fails to show.</summary>
    public bool? NetworkReachesEnd = true;
    public bool Cached;
    /// <summary>Calls whose name starts with this throw.</summary>
    public string? ThrowOn;

    /// <summary>
    /// Set by the mediation service or the network service, so true does not tell which of them
    /// started; Calls does.
    /// </summary>
    public bool Initialized;
    /// <summary>
    /// Null means never told, which keeps that apart from a refusal.
    /// </summary>
    public bool? NetworkConsent;
    public bool? MediationConsent;
    public string UserId = "";

    /// <summary>
    /// One slot: a second video held before Report replaces the first one's callback.
    /// </summary>
    private Action<VideoResult>? _held;

    public PromotionServices Services => PromotionServices.Of(this);

    /// <summary>
    /// Matches the whole entry, so arguments belong in the text: "cache.HasInterstitial Default",
    /// not "cache.HasInterstitial".
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    /// <summary>Ends the held video.</summary>
    public void Report(VideoResult result)
    {
        // The slot is emptied before the callback runs, so a callback that shows another video can
        // store its own without losing it. A second Report then finds null and does nothing.
        var held = _held;
        _held = null;
        held?.Invoke(result);
    }

    private void Note(string call)
    {
        // Recording comes first so that the failing call can still be asserted. With ThrowOn
        // "cache.HasInterstitial", the call "cache.HasInterstitial Default" throws
        // "cache.HasInterstitial Default broke".
        Calls.Add(call);
        if (ThrowOn != null && call.StartsWith(ThrowOn, StringComparison.Ordinal)) throw new InvalidOperationException(call + " broke");
    }

    // ---- mediation ----
    void IMediationService.Initialize() { Note("mediation.Initialize"); Initialized = true; }
    void IMediationService.SetUserConsent(bool granted) { Note("mediation.SetUserConsent " + granted); MediationConsent = granted; }
    public bool DebugMode => false;
    void IMediationService.ShowBanner() => Note("mediation.ShowBanner");
    void IMediationService.HideBanner() => Note("mediation.HideBanner");
    /// <summary>
    /// Asking is recorded as well as showing, so a test can see which services were asked and in
    /// what order.
    /// </summary>
    bool IMediationService.IsInterstitialAvailable { get { Note("mediation.IsInterstitialAvailable"); return MediationInterstitial; } }
    void IMediationService.ShowInterstitial(Action? closed) { Note("mediation.ShowInterstitial"); closed?.Invoke(); }
    bool IMediationService.IsRewardedVideoAvailable { get { Note("mediation.IsRewardedVideoAvailable"); return MediationRewarded; } }
    void IMediationService.ShowRewardedVideo(Action<bool> completed) { Note("mediation.ShowRewardedVideo"); completed(MediationCompletes); }

    // ---- network ----
    void INetworkService.Init(string appKey) { Note("network.Init " + appKey); Initialized = true; }
    void INetworkService.SetConsent(bool granted) { Note("network.SetConsent " + granted); NetworkConsent = granted; }
    void INetworkService.SetUserId(string userId) { Note("network.SetUserId"); UserId = userId; }
    public string AdvertiserId => "";
    void INetworkService.SetClientSideCallbacks(bool on) => Note("network.SetClientSideCallbacks");
    bool INetworkService.ValidateIntegration() { Note("network.ValidateIntegration"); return true; }
    void INetworkService.OnApplicationPause(bool paused) => Note("network.OnApplicationPause " + paused);
    bool INetworkService.IsInterstitialReady { get { Note("network.IsInterstitialReady"); return NetworkInterstitial; } }
    void INetworkService.LoadInterstitial() => Note("network.LoadInterstitial");

    void INetworkService.ShowInterstitial()
    {
        Note("network.ShowInterstitial");
        InterstitialOpened?.Invoke();
        InterstitialClosed?.Invoke();
    }

    bool INetworkService.IsRewardedVideoAvailable { get { Note("network.IsRewardedVideoAvailable"); return NetworkRewarded; } }

    void INetworkService.ShowRewardedVideo()
    {
        Note("network.ShowRewardedVideo");
        // Three outcomes: null raises only the failure event, false opens and closes without a
        // reward, true adds the reward in between.
        if (NetworkReachesEnd is not { } end)
        {
            RewardedVideoShowFailed?.Invoke("broken");
            return;
        }
        RewardedVideoOpened?.Invoke();
        // The reward is raised before the close, so a listener that settles up on close already
        // knows of it.
        if (end) RewardedVideoRewarded?.Invoke();
        RewardedVideoClosed?.Invoke();
    }

    public event Action? InterstitialReady;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
    public event Action<string>? InterstitialShowFailed;
    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoRewarded;
    public event Action? RewardedVideoClosed;
    public event Action<string>? RewardedVideoShowFailed;

    /// <summary>
    /// LoadInterstitial only records its call, so a test that needs the ready event raises it here.
    /// </summary>
    public void RaiseInterstitialReady() => InterstitialReady?.Invoke();
    public void RaiseInterstitialShowFailed(string reason) => InterstitialShowFailed?.Invoke(reason);

    // ---- video ----
    bool IVideoService.IsReady(string? placement) { Note("video.IsReady " + (placement ?? "default")); return VideoReady; }

    void IVideoService.Show(string? placement, Action<VideoResult>? result)
    {
        Note("video.Show " + (placement ?? "default"));
        // A set VideoEnds answers within this call; null keeps the callback for Report. If the
        // caller gave no callback, Report has nothing to invoke.
        if (VideoEnds is { } ends) result?.Invoke(ends);
        else _held = result;
    }

    // ---- cache ----
    void ICacheService.SetAutoCacheAds(bool on) => Note("cache.SetAutoCacheAds " + on);
    bool ICacheService.HasInterstitial(string location) { Note("cache.HasInterstitial " + location); return Cached; }
    /// <summary>
    /// Caching leaves Cached as it was; only the test decides whether an interstitial is there.
    /// </summary>
    void ICacheService.CacheInterstitial(string location) => Note("cache.CacheInterstitial " + location);
    void ICacheService.ShowInterstitial(string location) => Note("cache.ShowInterstitial " + location);
    void ICacheService.CacheInPlay(string location) => Note("cache.CacheInPlay " + location);
}
