using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Services;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Ads;

/// <summary>
/// The scene's banner, its interstitials (the mediation service first, then the network service,
/// then a skippable video) and the mediation service's rewarded video. Its master switch is the
/// "Promotions" setting: switched off, nothing is asked of the services.
/// </summary>
public sealed class AdManager : Component
{
    /// <summary>The master switch; read from the save when the scene starts.</summary>
    public bool AdsOn = true;
    public MyAppStart? myAppStart;

    /// <summary>Whether the screen wants its banner now (the driving HUD is up).</summary>
    public bool BannerShown { get; private set; }
    /// <summary>Interstitials asked for in this scene.</summary>
    public int InterstitialRequests { get; private set; }

    private IMediationService Mediation => Runtime.Promotions.Mediation;

    protected override void Awake() => AdsOn = PromotionChoices.PromotionsOn(Runtime.Prefs);

    /// <summary>The "Promotions" setting: stored, and the banner follows at once.</summary>
    public void SetAdsOn(bool on)
    {
        AdsOn = on;
        PromotionChoices.SetPromotionsOn(Runtime.Prefs, on);
        if (!on) Guarded.Call(Mediation.HideBanner, "banner");
        else if (BannerShown) Guarded.Call(Mediation.ShowBanner, "banner");
    }

    public void ShowBannerAds()
    {
        BannerShown = true;
        if (AdsOn) Guarded.Call(Mediation.ShowBanner, "banner");
    }

    public void HideBanner()
    {
        BannerShown = false;
        Guarded.Call(Mediation.HideBanner, "banner");
    }

    /// <summary>The interstitial cascade.</summary>
    public void showAds()
    {
        InterstitialRequests++;
        if (!AdsOn) return;
        if (Guarded.Ask(() => Mediation.IsInterstitialAvailable, "mediation interstitial"))
        {
            Guarded.Call(() => Mediation.ShowInterstitial(InterstitialClosed), "mediation interstitial");
            return;
        }
        Log.Info("Interstitial is not ready yet");
        myAppStart?.ShowInterstialAds();
    }

    private void InterstitialClosed()
    {
        if (Mediation.DebugMode) Log.Info("mediation interstitial closed");
    }

    /// <summary>The mediation service's rewarded video; a video watched to the end grants the stored kind.</summary>
    public void showRewardedAds()
    {
        if (AdsOn && Guarded.Ask(() => Mediation.IsRewardedVideoAvailable, "mediation rewarded video"))
        {
            Guarded.Call(() => Mediation.ShowRewardedVideo(RewardedCompleted), "mediation rewarded video");
            return;
        }
        Log.Info("Rewarded ad is not ready yet");
        RewardedAdController.NoVideo(PlayManager.instance, AdsOn);
    }

    private void RewardedCompleted(bool completed)
    {
        Log.Info("mediation rewarded video " + (completed ? "watched to the end" : "left before its end"));
        if (completed) RewardGrants.Grant(Runtime.Prefs.GetInt(SaveKeys.BtnIndex));
    }

    public void LoadAds() => Guarded.Call(Mediation.Initialize, "mediation start");
}
