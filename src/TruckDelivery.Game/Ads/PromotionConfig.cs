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
