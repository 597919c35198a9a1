using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Services;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Ads;

/// <summary>
/// The cache service's interstitial: cached ahead of time at the default location and shown at
/// the moments the flow asks for one (leaving a drive for home, a job complete). Like every
/// interstitial it waits for the "Promotions" setting.
/// </summary>
public sealed class InterstitialToggle : Component
{
    public static InterstitialToggle? instance { get => RuntimeSlot<InterstitialToggle>.Value; set => RuntimeSlot<InterstitialToggle>.Value = value; }

    /// <summary>The scene's switch for the cache service.</summary>
    public bool enableSwitch = true;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private ICacheService Cache => Runtime.Promotions.Cache;

    protected override void Start()
    {
        if (!enableSwitch) return;
        Guarded.Call(() =>
        {
            Cache.SetAutoCacheAds(true);
            Cache.CacheInterstitial(ICacheService.DefaultLocation);
        }, "cache service start-up");
    }

    public void ShowCachedInterstitial()
    {
        if (!enableSwitch || !PromotionsOn) return;
        try
        {
            if (Cache.HasInterstitial(ICacheService.DefaultLocation)) Cache.ShowInterstitial(ICacheService.DefaultLocation);
            else
            {
                // Nothing there this time: one is cached for the next.
                Cache.CacheInterstitial(ICacheService.DefaultLocation);
                Cache.CacheInPlay(ICacheService.DefaultLocation);
            }
        }
        catch (Exception e)
        {
            Log.Warning("cache service: " + Log.Escape(e.Message));
        }
    }

    public void RetryCachedInterstitial() => ShowCachedInterstitial();

    private bool PromotionsOn => (PlayManager.instance?.admanager)?.AdsOn ?? PromotionChoices.PromotionsOn(Runtime.Prefs);
}
