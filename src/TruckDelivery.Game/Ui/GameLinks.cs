using TruckDelivery.Engine;

namespace TruckDelivery.Game.Ui;

/// <summary>
/// The addresses the game sends players to: its market page, the developer's page and the
/// feedback mail box. Settings the game ships with, kept out of the code that opens them.
/// </summary>
public sealed record GameLinks
{
    public string FeedbackAddress { get; init; } = "feedback@truckdelivery.game";
    public string MarketPage { get; init; } = "https://play.google.com/store/apps/details?id=com.truckdelivery.game";
    public string DeveloperPage { get; init; } = "https://play.google.com/store/apps/dev?id=truckdelivery";

    /// <summary>The values this build ships with.</summary>
    public static GameLinks Shipped { get; } = new();

    /// <summary>The links the running game uses (a test or a different build may put in others).</summary>
    public static GameLinks Current
    {
        get => RuntimeSlot<GameLinks>.Value ?? Shipped;
        set => RuntimeSlot<GameLinks>.Value = value;
    }
}
