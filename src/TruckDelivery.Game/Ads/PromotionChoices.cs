using TruckDelivery.Engine.Persistence;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Ads;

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
