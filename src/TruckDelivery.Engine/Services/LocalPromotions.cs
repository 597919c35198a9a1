/*
 * Routes four service roles onto one game-drawn screen and one banner slot, so their availability
 * checks all rest on the same CanShow test. Initialize of the mediation role and Init of the
 * network role both lead to Open, and either one opens the object for all four roles. Pages go up
 * through ShowCard or PlayVideo, which return false and drop the callback when the screen can't
 * take one, leaving the calling role to answer for that. Callbacks run whenever the screen reports
 * the page's end, so state they read is the state at that moment.
 */
namespace TruckDelivery.Engine.Services;

/// <summary>
/// The four promotion services served locally: the game's own promotions, drawn by the game on
/// the screen and banner slot it puts up. Like an outside service, nothing is available until it
/// has been initialised (the consent step does that once a run), and one promotion is up at a time.
/// Nothing leaves the machine: the consent flags are kept, not sent.
/// </summary>
public sealed class LocalPromotions : IMediationService, INetworkService, IVideoService, ICacheService
{
    /// <summary>
    /// Looked up at each use instead of held, because the lookup may give null or a different
    /// object as scenes change.
    /// </summary>
    private readonly Func<IPromotionScreen?> _screen;
    private readonly Func<IBannerSlot?> _banner;
    /// <summary>
    /// A set, so caching a location twice still gives one showing.
    /// </summary>
    private readonly HashSet<string> _cached = new();
    private readonly HashSet<string> _inPlayCached = new();
    /// <summary>
    /// The last banner wish; one made before initialisation is kept here until Open acts on it.
    /// </summary>
    private bool _bannerWanted;
    private bool _networkInterstitialLoaded;
    private bool _autoCache;

    public LocalPromotions(Func<IPromotionScreen?> screen, Func<IBannerSlot?> banner)
    {
        _screen = screen;
        _banner = banner;
    }

    /// <summary>The local promotions of a runtime, drawn on the screen and banner slot its scenes hold.</summary>
    public static PromotionServices For(GameRuntime runtime) =>
        PromotionServices.Of(new LocalPromotions(runtime.FindObjectOfType<IPromotionScreen>, runtime.FindObjectOfType<IBannerSlot>));

    public bool Initialized { get; private set; }
    public bool MediationConsent { get; private set; }
    public bool NetworkConsent { get; private set; }
    public string UserId { get; private set; } = "";
    public bool Paused { get; private set; }

    private bool CanShow => Initialized && _screen() is { CanShow: true };

    /// <summary>
    /// On false, ended is never called, so the caller has to report the failure itself.
    /// </summary>
    private bool PlayVideo(bool rewarded, Action<VideoResult> ended)
    {
        if (!CanShow) return false;
        _screen()!.PlayVideo(rewarded, ended);
        return true;
    }

    private bool ShowCard(Action closed)
    {
        if (!CanShow) return false;
        _screen()!.ShowInterstitial(closed);
        return true;
    }

    /// <summary>
    /// Can run twice in a run, once per role; the second time only asks the slot again for a banner
    /// that is still wanted.
    /// </summary>
    private void Open()
    {
        Initialized = true;
        if (_bannerWanted) _banner()?.ShowBanner();
    }

    // ---- mediation ----

    void IMediationService.Initialize() => Open();
    void IMediationService.SetUserConsent(bool granted) => MediationConsent = granted;
    public bool DebugMode { get; set; }

    void IMediationService.ShowBanner()
    {
        _bannerWanted = true;
        if (Initialized) _banner()?.ShowBanner();
    }

    /// <summary>
    /// Clearing the wish also stops a later Open from putting the banner up.
    /// </summary>
    void IMediationService.HideBanner()
    {
        _bannerWanted = false;
        _banner()?.HideBanner();
    }

    bool IMediationService.IsInterstitialAvailable => CanShow;
    void IMediationService.ShowInterstitial(Action? closed) => ShowCard(() => closed?.Invoke());
    bool IMediationService.IsRewardedVideoAvailable => CanShow;

    void IMediationService.ShowRewardedVideo(Action<bool> completed)
    {
        // Skipped and Failed both reach the caller as false, and a refused play answers false
        // before this method returns.
        if (!PlayVideo(true, result => completed(result == VideoResult.Finished))) completed(false);
    }

    // ---- network ----

    void INetworkService.Init(string appKey) => Open();

    void INetworkService.SetConsent(bool granted) => NetworkConsent = granted;
    void INetworkService.SetUserId(string userId) => UserId = userId;
    /// <summary>A desktop has no advertising identifier.</summary>
    public string AdvertiserId => "";
    void INetworkService.SetClientSideCallbacks(bool on) { }
    bool INetworkService.ValidateIntegration() => _screen() != null;

    /// <summary>
    /// Holds whatever the shared screen is playing, whichever role started it.
    /// </summary>
    void INetworkService.OnApplicationPause(bool paused)
    {
        Paused = paused;
        _screen()?.SetPaused(paused);
    }

    bool INetworkService.IsInterstitialReady => _networkInterstitialLoaded && CanShow;

    /// <summary>
    /// Nothing is fetched: the flag is set and InterstitialReady is raised inside this call, so
    /// handlers must be attached beforehand. Before initialisation the call raises no event.
    /// </summary>
    void INetworkService.LoadInterstitial()
    {
        if (!Initialized) return;
        _networkInterstitialLoaded = true;
        InterstitialReady?.Invoke();
    }

    void INetworkService.ShowInterstitial()
    {
        // A refusal because the screen is busy leaves the load in place, so a later show can
        // succeed without loading again.
        if (!_networkInterstitialLoaded || !CanShow)
        {
            InterstitialShowFailed?.Invoke("no interstitial is loaded");
            return;
        }
        // Cleared before the events, so a handler that calls LoadInterstitial from
        // InterstitialOpened or InterstitialClosed keeps its new load.
        _networkInterstitialLoaded = false;
        InterstitialOpened?.Invoke();
        ShowCard(() => InterstitialClosed?.Invoke());
    }

    bool INetworkService.IsRewardedVideoAvailable => CanShow;

    void INetworkService.ShowRewardedVideo()
    {
        if (!CanShow)
        {
            RewardedVideoShowFailed?.Invoke("no video is available");
            return;
        }
        RewardedVideoOpened?.Invoke();
        // Finished raises Rewarded and then Closed, Skipped raises Closed alone, and Failed raises
        // ShowFailed without Closed.
        PlayVideo(true, result =>
        {
            if (result == VideoResult.Failed)
            {
                RewardedVideoShowFailed?.Invoke("the video could not be played");
                return;
            }
            if (result == VideoResult.Finished) RewardedVideoRewarded?.Invoke();
            RewardedVideoClosed?.Invoke();
        });
    }

    public event Action? InterstitialReady;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
    public event Action<string>? InterstitialShowFailed;
    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoRewarded;
    public event Action? RewardedVideoClosed;
    public event Action<string>? RewardedVideoShowFailed;

    // ---- video ----

    private static bool Known(string? placement) => string.IsNullOrEmpty(placement) || placement == IVideoService.RewardedPlacement;

    bool IVideoService.IsReady(string? placement) => Known(placement) && CanShow;

    void IVideoService.Show(string? placement, Action<VideoResult>? result)
    {
        // A null or empty placement plays unrewarded and RewardedPlacement plays rewarded; another
        // name, say "bonus", gets Failed at once without asking the screen.
        if (!Known(placement) || !PlayVideo(placement == IVideoService.RewardedPlacement, r => result?.Invoke(r)))
            result?.Invoke(VideoResult.Failed);
    }

    // ---- cache ----

    void ICacheService.SetAutoCacheAds(bool on) => _autoCache = on;
    bool ICacheService.HasInterstitial(string location) => _cached.Contains(location) && CanShow;
    void ICacheService.CacheInterstitial(string location) => _cached.Add(location);
    void ICacheService.CacheInPlay(string location) => _inPlayCached.Add(location);

    void ICacheService.ShowInterstitial(string location)
    {
        // The location is taken out before the card goes up and comes back when the card closes if
        // auto-caching is on by then. If the screen refuses the card, it goes straight back, so
        // the cached card isn't lost.
        if (!_cached.Remove(location)) return;
        if (!ShowCard(() => { if (_autoCache) _cached.Add(location); })) _cached.Add(location);
    }

    /// <summary>
    /// Needs neither initialisation nor a free screen, and a location once cached stays so.
    /// </summary>
    public bool HasInPlay(string location) => _inPlayCached.Contains(location);
}
