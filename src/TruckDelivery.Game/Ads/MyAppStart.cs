using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Services;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Ads;

/// <summary>
/// Consent and the network service: after the splash it asks a new player whether promotions may
/// be picked for them, and starts the network and mediation services with the answer the player
/// gave (not asked or declined: not granted). It also hands the network service the application's
/// pause and its interstitial and rewarded paths.
/// </summary>
public sealed class MyAppStart : Component
{
    public static string appKey => PromotionConfig.Current.AppKey;
    public static string userId => PromotionConfig.Current.UserId;

    /// <summary>"1" when the player agreed, else "0".</summary>
    public string consent = "0";
    /// <summary>The stored answer: 0 not asked, 1 declined, 2 agreed.</summary>
    public int value;
    public SceneObject? concentPromptObj;
    public ShowInterstitialScript? interstial_reward;
    public ShowRewardedVideoScript? rewarded_video;

    private PromotionServices Services => Runtime.Promotions;

    protected override void Start()
    {
        NetworkStartUp();
        Runtime.ApplicationPauseChanged += OnApplicationPause;
    }

    protected override void OnDestroy() => Runtime.ApplicationPauseChanged -= OnApplicationPause;

    private void NetworkStartUp()
    {
        var network = Services.Network;
        if (Guarded.Call(() => network.SetClientSideCallbacks(true), "network service start-up"))
            Log.Info("network service: client-side callbacks on");
        var id = "";
        Guarded.Call(() => id = network.AdvertiserId, "network service start-up");
        if (id.Length == 0) id = userId;
        if (Guarded.Call(() => network.SetUserId(id), "network service start-up"))
            Log.Info("network service: user identifier set");
        var complete = Guarded.Ask(network.ValidateIntegration, "network service start-up");
        Log.Info("network service: integration " + (complete ? "complete" : "incomplete"));
    }

    /// <summary>After the splash: the prompt for a player not yet asked, and the services started with the stored answer.</summary>
    public void ShowConcent()
    {
        value = Runtime.Prefs.GetInt(SaveKeys.MyConcent);
        if (value == PromotionChoices.NotAsked && concentPromptObj != null)
        {
            concentPromptObj.SetActive(true);
            Log.Info("consent: the player is asked about promotions");
        }
        consent = value >= PromotionChoices.Agreed ? "1" : "0";
        StartServices();
    }

    /// <summary>The player's answer (2 agree, anything else decline): stored, and the services told.</summary>
    public void SetGameConsent(int answer)
    {
        value = answer >= PromotionChoices.Agreed ? PromotionChoices.Agreed : PromotionChoices.Declined;
        Runtime.Prefs.SetInt(SaveKeys.MyConcent, value);
        consent = value == PromotionChoices.Agreed ? "1" : "0";
        concentPromptObj?.SetActive(false);
        StartServices();
    }

    private void StartServices()
    {
        var granted = consent == "1";
        try
        {
            Services.Network.SetConsent(granted);
            Services.Network.Init(appKey);
            Services.Mediation.SetUserConsent(granted);
            Services.Mediation.Initialize();
        }
        catch (Exception e)
        {
            Log.Exception("System exception message ", e);
        }
    }

    public void ShowInterstialAds() => interstial_reward?.ShowInterstitial();

    public void ShowRewardedVideoAds() => rewarded_video?.ShowRewardedVideo();

    public void OnApplicationPause(bool paused) => Guarded.Call(() => Services.Network.OnApplicationPause(paused), "network service pause");
}

/// <summary>The network service's interstitial: shown when ready, otherwise a skippable video, and a new one loaded.</summary>
public sealed class ShowInterstitialScript : Component
{
    private INetworkService? _network;

    protected override void Start()
    {
        _network = Runtime.Promotions.Network;
        _network.InterstitialReady += Ready;
        _network.InterstitialOpened += Opened;
        _network.InterstitialClosed += Closed;
        _network.InterstitialShowFailed += ShowFailed;
    }

    protected override void OnDestroy()
    {
        if (_network == null) return;
        _network.InterstitialReady -= Ready;
        _network.InterstitialOpened -= Opened;
        _network.InterstitialClosed -= Closed;
        _network.InterstitialShowFailed -= ShowFailed;
    }

    private INetworkService Network => _network ?? Runtime.Promotions.Network;

    public void ShowInterstitial()
    {
        if (Guarded.Ask(() => Network.IsInterstitialReady, "network interstitial"))
        {
            Guarded.Call(Network.ShowInterstitial, "network interstitial");
            return;
        }
        GetComponent<RewardedAdController>()?.ShowSkippableVideo();
        Guarded.Call(Network.LoadInterstitial, "network interstitial");
    }

    private static void Ready() => Log.Info("network interstitial ready");
    private static void Opened() => Log.Info("network interstitial opened");
    private static void ShowFailed(string reason) => Log.Info("network interstitial not shown: " + Log.Escape(reason));

    // A closed interstitial is replaced by a new one.
    private void Closed()
    {
        Log.Info("network interstitial closed");
        Guarded.Call(Network.LoadInterstitial, "network interstitial");
    }
}

/// <summary>
/// The network service's rewarded video: shown when it has one, otherwise the video service's.
/// When it closes the stored kind is granted.
/// </summary>
public sealed class ShowRewardedVideoScript : Component
{
    private INetworkService? _network;

    protected override void Start()
    {
        _network = Runtime.Promotions.Network;
        _network.RewardedVideoOpened += Opened;
        _network.RewardedVideoRewarded += Rewarded;
        _network.RewardedVideoClosed += Closed;
        _network.RewardedVideoShowFailed += ShowFailed;
    }

    protected override void OnDestroy()
    {
        if (_network == null) return;
        _network.RewardedVideoOpened -= Opened;
        _network.RewardedVideoRewarded -= Rewarded;
        _network.RewardedVideoClosed -= Closed;
        _network.RewardedVideoShowFailed -= ShowFailed;
    }

    private INetworkService Network => _network ?? Runtime.Promotions.Network;
    private int StoredKind => Runtime.Prefs.GetInt(SaveKeys.BtnIndex);

    public void ShowRewardedVideo()
    {
        if (Guarded.Ask(() => Network.IsRewardedVideoAvailable, "network rewarded video"))
        {
            Guarded.Call(Network.ShowRewardedVideo, "network rewarded video");
            return;
        }
        GetComponent<RewardedAdController>()?.ShowRewardedAd();
    }

    private static void Opened() => Log.Info("network rewarded video opened");
    private static void Rewarded() => Log.Info("network rewarded video watched to the end");

    // The stored kind is granted on closing, watched to the end or not.
    private void Closed()
    {
        var kind = StoredKind;
        Log.Info("network rewarded video closed");
        RewardGrants.Grant(kind);
        if (kind is RewardGrants.DoubleReward or RewardGrants.DoubleRewardPrompt && PlayManager.instance?.DoubleClaim is { } claim)
            claim.Interactable = false;
    }

    private void ShowFailed(string reason)
    {
        Log.Warning("network rewarded video not shown: " + Log.Escape(reason));
        if (StoredKind != RewardGrants.FreeDrive) return;
        RewardGrants.StartFreeDrive();
        RewardedAdController.NoVideo(PlayManager.instance, PromotionChoices.PromotionsOn(Runtime.Prefs));
    }
}
