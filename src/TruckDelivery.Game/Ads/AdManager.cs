using TruckDelivery.Engine;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Ads;

/// <summary>Banner and interstitial requests.</summary>
public sealed class AdManager : Component
{
    public bool BannerShown { get; private set; }
    public int InterstitialRequests { get; private set; }

    public void ShowBannerAds() => BannerShown = true;
    public void HideBanner() => BannerShown = false;
    public void showAds() => InterstitialRequests++;
}

/// <summary>Cached interstitials from the cache service.</summary>
public static class InterstitialToggle
{
    /// <summary>Requests made by the running game.</summary>
    public static int Requests => RuntimeSlot<Count>.Value?.Requests ?? 0;

    public static void ShowCachedInterstitial() => (RuntimeSlot<Count>.Value ??= new()).Requests++;

    private sealed class Count { public int Requests; }
}
