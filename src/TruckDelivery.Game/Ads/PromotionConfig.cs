using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Ads;

/// <summary>
/// What the game tells its promotion services about itself: settings the game ships with, kept
/// out of the code that uses them. Neither is a secret: the local services check nothing with them.
/// </summary>
public sealed record PromotionConfig
{
    public string AppKey { get; init; } = "truck-delivery-desktop";
    /// <summary>Stands in for the device's advertising identifier, which a desktop does not have.</summary>
    public string UserId { get; init; } = "truck-delivery-player";

    public static PromotionConfig Shipped { get; } = new();
    public static PromotionConfig Current { get; set; } = Shipped;
}

/// <summary>The player's choices about promotions, as the save keeps them.</summary>
public static class PromotionChoices
{
    /// <summary>The "Promotions" setting: on unless the player switched it off.</summary>
    public static bool PromotionsOn(PrefStore prefs) => prefs.GetInt(SaveKeys.PromotionsOff) != 1;

    public static void SetPromotionsOn(PrefStore prefs, bool on) => prefs.SetInt(SaveKeys.PromotionsOff, on ? 0 : 1);

    /// <summary>The consent answer: 0 not asked, 1 declined, 2 agreed.</summary>
    public const int NotAsked = 0, Declined = 1, Agreed = 2;

    public static bool ConsentGranted(PrefStore prefs) => prefs.GetInt(SaveKeys.MyConcent) >= Agreed;
}

/// <summary>
/// Every call into a promotion service goes through here: a service that throws is logged and the
/// game goes on without the promotion. Only for calls made on an event, not every frame (the
/// delegates are made per call).
/// </summary>
internal static class Guarded
{
    public static bool Call(Action call, string where)
    {
        try
        {
            call();
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(where, e);
            return false;
        }
    }

    public static bool Ask(Func<bool> check, string where)
    {
        try
        {
            return check();
        }
        catch (Exception e)
        {
            Log.Exception(where, e);
            return false;
        }
    }
}
