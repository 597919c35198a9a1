using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Services;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Ads;

/// <summary>
/// The reward buttons: each keeps its reward kind under "btnindex", asks the video service for a
/// rewarded promotion and grants the kind when it is watched to the end (<see cref="RewardGrants"/>).
/// Without a video, cargo repair and more time try the mediation service, free drive starts
/// anyway, and the rest say no video is there.
/// </summary>
public sealed class RewardedAdController : Component
{
    public static RewardedAdController? instance { get => RuntimeSlot<RewardedAdController>.Value; set => RuntimeSlot<RewardedAdController>.Value = value; }

    public int totalCash;
    /// <summary>The last reward kind asked for.</summary>
    public int buttonIndex;
    public AdManager? adManager;

    public const string NoVideoText = "Try again later.";
    public const string PromotionsOffText = "Promotions are switched off in the settings.";

    protected override void Awake() => instance = this;

    protected override void Start() => adManager ??= FindObjectOfType<AdManager>();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private IVideoService Video => Runtime.Promotions.Video;
    private bool PromotionsOn => adManager?.AdsOn ?? PromotionChoices.PromotionsOn(Runtime.Prefs);
    private int StoredKind => Runtime.Prefs.GetInt(SaveKeys.BtnIndex);

    /// <summary>A reward button's press: its kind is kept, then the rewarded promotion is asked for.</summary>
    public void BShowRewarded(int index)
    {
        Remember(index);
        ShowRewardedAd();
    }

    /// <summary>A reward button on the network service's path: its kind is kept, then that service's video is asked for.</summary>
    public void buttonIndexShow(int index)
    {
        Remember(index);
        (adManager?.myAppStart ?? FindObjectOfType<MyAppStart>())?.ShowRewardedVideoAds();
    }

    private void Remember(int index)
    {
        buttonIndex = index;
        Runtime.Prefs.SetInt(SaveKeys.BtnIndex, index);
    }

    /// <summary>The video service's rewarded promotion for the stored kind.</summary>
    public void ShowRewardedAd()
    {
        var kind = StoredKind;
        if (!VideoReady(IVideoService.RewardedPlacement))
        {
            NoRewardedVideo(kind);
            return;
        }
        try
        {
            Video.Show(IVideoService.RewardedPlacement, HandleShowResult);
        }
        catch (Exception e)
        {
            Log.Exception("System exception message  ", e);
            if (kind == RewardGrants.FreeDrive) RewardGrants.StartFreeDrive();
        }
    }

    public void FreeCashMenu() => ShowRewardedAd();

    /// <summary>The video service's default placement, where the interstitial cascade ends.</summary>
    public void ShowSkippableVideo()
    {
        var pm = PlayManager.instance;
        var ready = VideoReady(null);
        if (pm != null) pm.AdAvailable = ready;
        if (ready) Guarded.Call(() => Video.Show(null, null), "skippable video");
    }

    /// <summary>A rewarded promotion can be played now (the splash ends early for one).</summary>
    public bool RewardedReady() => VideoReady(IVideoService.RewardedPlacement);

    // Asked every frame while the splash is up: no delegate is made for it.
    private bool VideoReady(string? placement)
    {
        if (!PromotionsOn) return false;
        try
        {
            return Video.IsReady(placement);
        }
        catch (Exception e)
        {
            Log.Exception("video service", e);
            return false;
        }
    }

    private void HandleShowResult(VideoResult result)
    {
        var kind = StoredKind;
        switch (result)
        {
            case VideoResult.Failed:
                Log.Info("The ad failed to be shown.");
                if (kind == RewardGrants.FreeDrive) RewardGrants.StartFreeDrive();
                NoVideo(PlayManager.instance, PromotionsOn);
                break;
            case VideoResult.Skipped:
                Log.Info("The ad was skipped before reaching the end.");
                if (kind == RewardGrants.FreeDrive) RewardGrants.StartFreeDrive();
                break;
            case VideoResult.Finished:
                RewardGrants.Grant(kind);
                break;
        }
    }

    private void NoRewardedVideo(int kind)
    {
        switch (kind)
        {
            case RewardGrants.CargoRepair:
            case RewardGrants.MoreTime:
                if (adManager != null) adManager.showRewardedAds();
                else NoVideo(PlayManager.instance, PromotionsOn);
                break;
            case RewardGrants.FreeDrive:
                RewardGrants.StartFreeDrive();
                NoVideo(PlayManager.instance, PromotionsOn);
                break;
            default:
                NoVideo(PlayManager.instance, PromotionsOn);
                break;
        }
    }

    /// <summary>The no-video notice, saying why: none there now, or promotions switched off.</summary>
    public static void NoVideo(PlayManager? pm, bool promotionsOn)
    {
        if (pm?.NoAdNotification == null) return;
        if (pm.NoAdNotification.Transform.Find("Box/Message")?.Owner.GetComponent<UiText>() is { } message)
            message.Text = promotionsOn ? NoVideoText : PromotionsOffText;
        pm.NoAdNotificationActive(true);
    }
}
