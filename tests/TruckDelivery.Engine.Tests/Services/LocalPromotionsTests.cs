/*
 * Drives one LocalPromotions object through its mediation, network, video and cache interfaces and
 * checks what each reports and what reaches the screen. Started builds the object over a fake
 * Screen that serves as both promotion screen and banner slot and keeps the callback of whatever
 * is up. A test asks for a film or card, then ends it by hand with EndFilm or CloseCard, and only
 * then looks at the results and events. Readiness depends on a start, on loaded cards and on a
 * free screen, so the order of calls within a test matters.
 */
using TruckDelivery.Engine.Services;

namespace TruckDelivery.Engine.Tests.Services;

/// <summary>The local promotion services over a screen that records what it is asked to put up.</summary>
public class LocalPromotionsTests
{
    /// <summary>
    /// A film or card stays up until the test ends it, which lets a test look at the services while
    /// something is still showing.
    /// </summary>
    private sealed class Screen : IPromotionScreen, IBannerSlot
    {
        public readonly List<string> Shown = new();
        /// <summary>
        /// The pending callback doubles as the flag that a film is up: it is non-null from
        /// PlayVideo until EndFilm. Card works the same way for interstitials.
        /// </summary>
        public Action<VideoResult>? Film;
        public Action? Card;
        public bool Paused;
        public bool BannerUp;

        public bool CanShow => Film == null && Card == null;
        public void ShowInterstitial(Action closed) { Shown.Add("card"); Card = closed; }
        public void PlayVideo(bool rewarded, Action<VideoResult> ended) { Shown.Add(rewarded ? "rewarded film" : "film"); Film = ended; }
        public void SetPaused(bool paused) => Paused = paused;
        public void ShowBanner() => BannerUp = true;
        public void HideBanner() => BannerUp = false;

        public void EndFilm(VideoResult result)
        {
            // The field is cleared before the callback runs, so CanShow is already true if the
            // callback looks for another promotion. With no film up the call throws, which fails
            // the test.
            var film = Film;
            Film = null;
            film!(result);
        }

        public void CloseCard()
        {
            // Same order as in EndFilm: the screen is free again by the time the service hears of
            // the closing.
            var card = Card;
            Card = null;
            card!();
        }
    }

    /// <summary>
    /// Both delegates hand back the same Screen, so banner calls and promotions land in one record.
    /// Pass false to get services that have not been started.
    /// </summary>
    private static (LocalPromotions Local, Screen Screen) Started(bool initialise = true)
    {
        var screen = new Screen();
        var local = new LocalPromotions(() => screen, () => screen);
        if (initialise) ((IMediationService)local).Initialize();
        return (local, screen);
    }

    [Fact]
    public void NothingIsThereBeforeTheServicesAreStartedAndEverythingAfter()
    {
        var (local, screen) = Started(initialise: false);
        IMediationService mediation = local;
        INetworkService network = local;
        IVideoService video = local;
        ICacheService cache = local;
        // None of these three requests may take visible effect before a start, but the banner
        // request is remembered and honoured further down.
        cache.CacheInterstitial(ICacheService.DefaultLocation);
        network.LoadInterstitial();
        mediation.ShowBanner();
        Assert.Equal((false, false, false, false, false, false, false),
            (mediation.IsInterstitialAvailable, mediation.IsRewardedVideoAvailable, network.IsInterstitialReady, network.IsRewardedVideoAvailable,
                video.IsReady(IVideoService.RewardedPlacement), cache.HasInterstitial(ICacheService.DefaultLocation), screen.BannerUp));
        var results = new List<VideoResult>();
        video.Show(IVideoService.RewardedPlacement, results.Add);
        // A film that cannot be shown still answers, at once and with Failed, so a caller waiting
        // on the callback is not left hanging. The screen is not asked at all.
        Assert.Equal([VideoResult.Failed], results);
        Assert.Empty(screen.Shown);

        // The network service's start is enough; the banner asked for before comes up with it.
        network.SetConsent(false);
        // Mediation's Initialize is not called in this test, yet its availability turns true
        // below: one start serves the interfaces together. A refused consent does not hold the
        // start back.
        network.Init("key");
        Assert.True(screen.BannerUp);
        Assert.False(local.NetworkConsent);
        // Both cards are requested again after the start, because the interstitial checks below
        // need a loaded card, unlike the film checks.
        network.LoadInterstitial();
        cache.CacheInterstitial(ICacheService.DefaultLocation);
        Assert.Equal((true, true, true, true, true, true, true),
            (mediation.IsInterstitialAvailable, mediation.IsRewardedVideoAvailable, network.IsInterstitialReady, network.IsRewardedVideoAvailable,
                video.IsReady(IVideoService.RewardedPlacement), video.IsReady(null), cache.HasInterstitial(ICacheService.DefaultLocation)));
        // A null placement counts as ready above, but a name the service does not know does not.
        Assert.False(video.IsReady("somewhere else"));
    }

    [Theory]
    [InlineData(VideoResult.Finished)]
    [InlineData(VideoResult.Skipped)]
    [InlineData(VideoResult.Failed)]
    public void EachServiceReportsHowTheFilmEnded(VideoResult ending)
    {
        var (local, screen) = Started();
        IMediationService mediation = local;
        INetworkService network = local;
        IVideoService video = local;

        var results = new List<VideoResult>();
        video.Show(IVideoService.RewardedPlacement, results.Add);
        // One promotion at a time: nothing else is there while the film runs.
        Assert.False(video.IsReady(null));
        // This is false for two possible reasons, the film being up or no card; the video check
        // before it is the one that shows the screen is busy.
        Assert.False(mediation.IsInterstitialAvailable);
        screen.EndFilm(ending);
        Assert.Equal([ending], results);

        var completed = new List<bool>();
        mediation.ShowRewardedVideo(completed.Add);
        screen.EndFilm(ending);
        // Mediation narrows the three endings to a bool: Finished gives true, Skipped and Failed
        // both give false.
        Assert.Equal([ending == VideoResult.Finished], completed);

        // The handlers are attached after the first two films, so the list holds the events of the
        // third alone.
        var events = new List<string>();
        network.RewardedVideoOpened += () => events.Add("opened");
        network.RewardedVideoRewarded += () => events.Add("rewarded");
        network.RewardedVideoClosed += () => events.Add("closed");
        network.RewardedVideoShowFailed += _ => events.Add("failed");
        network.ShowRewardedVideo();
        screen.EndFilm(ending);
        // "opened" comes first even when the film fails. A failure then raises the failed event in
        // place of "closed", while a skipped film closes without a reward.
        string[] expected = ending switch
        {
            VideoResult.Finished => ["opened", "rewarded", "closed"],
            VideoResult.Skipped => ["opened", "closed"],
            _ => ["opened", "failed"],
        };
        Assert.Equal(expected, events);
        // Three films were asked for through three interfaces, and each must have reached the
        // screen as the rewarded kind.
        Assert.Equal(["rewarded film", "rewarded film", "rewarded film"], screen.Shown);
    }

    [Fact]
    public void InterstitialsAreUsedUpByShowingThem()
    {
        var (local, screen) = Started();
        INetworkService network = local;
        ICacheService cache = local;
        var failures = new List<string>();
        network.InterstitialShowFailed += failures.Add;

        // The network service's card has to be loaded first, and is gone once shown.
        network.ShowInterstitial();
        // Showing without a loaded card raises the failure event and puts nothing up; the final
        // list of three cards confirms the latter.
        Assert.Single(failures);
        network.LoadInterstitial();
        network.ShowInterstitial();
        screen.CloseCard();
        // Closing the network card does not load another one; the caller has to ask again.
        Assert.False(network.IsInterstitialReady);

        // The cache service's card comes back after closing only with automatic caching on.
        cache.CacheInterstitial("Default");
        cache.ShowInterstitial("Default");
        // Checked both while the card is up and after it has closed, so neither the showing nor
        // the closing may bring the card back while automatic caching is off.
        Assert.False(cache.HasInterstitial("Default"));
        screen.CloseCard();
        Assert.False(cache.HasInterstitial("Default"));
        cache.SetAutoCacheAds(true);
        cache.CacheInterstitial("Default");
        cache.ShowInterstitial("Default");
        screen.CloseCard();
        // The test did not ask for this card: it was cached by the service when the previous one
        // closed.
        Assert.True(cache.HasInterstitial("Default"));
        // One card from the network service and two from the cache service; the failed first
        // attempt adds none.
        Assert.Equal(["card", "card", "card"], screen.Shown);

        // A card asked for while another promotion is up stays cached.
        ((IVideoService)local).Show(null, null);
        // The film started with a null placement and a null callback still has to occupy the
        // screen, so the service must hand the screen a callback of its own; EndFilm would throw
        // on null.
        cache.ShowInterstitial("Default");
        screen.EndFilm(VideoResult.Finished);
        Assert.True(cache.HasInterstitial("Default"));
    }

    [Fact]
    public void TheConsentAnswersAndThePauseReachWhereTheyBelong()
    {
        var (local, screen) = Started(initialise: false);
        ((IMediationService)local).SetUserConsent(true);
        ((INetworkService)local).SetConsent(false);
        ((INetworkService)local).OnApplicationPause(true);
        // The two consents are given opposite answers so that a mix-up between them would show.
        // The pause is both kept by the service and passed on to the screen, and none of this
        // needs a start.
        Assert.Equal((true, false, true, true), (local.MediationConsent, local.NetworkConsent, local.Paused, screen.Paused));
        ((INetworkService)local).OnApplicationPause(false);
        Assert.False(screen.Paused);
        Assert.Equal("", local.AdvertiserId);
    }

    [Fact]
    public void ARuntimeServesItsOwnPromotionsUntilATestPutsInOthers()
    {
        var runtime = new GameRuntime();
        // The runtime supplies this implementation by itself, without the test registering
        // anything.
        Assert.IsType<LocalPromotions>(runtime.Promotions.Video);
        // No scene has put up its pages: nothing can be shown.
        runtime.Promotions.Mediation.Initialize();
        Assert.False(runtime.Promotions.Video.IsReady(IVideoService.RewardedPlacement));
    }
}
