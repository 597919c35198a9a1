/*
 * Keeps the fixed table of achievements that the rest of the UI reads. The constants give each
 * identifier one spelling, Catalogue pairs it with its display texts, and All is projected from
 * Catalogue, so a new entry there reaches both. Static fields initialise in the order they are
 * written, so Catalogue has to stay above All. AchievementsPage walks Catalogue by position, while
 * AchievementToast goes through Find to turn an unlocked id into a name.
 */
namespace TruckDelivery.Game.Ui;

/// <summary>
/// The game's achievements: the identifiers the game service issued for them (configuration),
/// and the name and line the achievement list shows for each.
/// </summary>
public static class AchievementIds
{
    /// <summary>
    /// Lookups compare these string values, not the constant names: Find matches on them and
    /// AchievementsPage passes them to the game service, so an edited value stops matching anything
    /// held under the old one.
    /// </summary>
    public const string achievement_big_shot = "truckdelivery.big_shot";
    public const string achievement_dropship = "truckdelivery.dropship";
    public const string achievement_cargo_carrier = "truckdelivery.cargo_carrier";
    public const string achievement_secured = "truckdelivery.secured";
    public const string achievement_whizz = "truckdelivery.whizz";
    public const string achievement_expert_trucker = "truckdelivery.expert_trucker";
    public const string achievement_cash_in_the_bank = "truckdelivery.cash_in_the_bank";
    public const string achievement_delivery_agent = "truckdelivery.delivery_agent";
    public const string achievement_cash_in_the_pocket = "truckdelivery.cash_in_the_pocket";
    public const string achievement_terrific_transporter = "truckdelivery.terrific_transporter";
    public const string achievement_twin_cargo = "truckdelivery.twin_cargo";

    public sealed record Achievement(string Id, string Name, string Description);

    /// <summary>Every achievement, in the order the list shows them. Each line says what earns it.</summary>
    public static readonly IReadOnlyList<Achievement> Catalogue =
    [
        new(achievement_big_shot, "Big Shot", "Open your first job board, save 5 000 coins or buy a truck"),
        new(achievement_dropship, "Dropship", "Complete your first delivery"),
        new(achievement_secured, "Secured", "Complete 4 deliveries, or 3 without any cargo damage"),
        new(achievement_cargo_carrier, "Cargo Carrier", "Complete 5 deliveries"),
        new(achievement_delivery_agent, "Delivery Agent", "Complete 10 deliveries"),
        new(achievement_twin_cargo, "Twin Cargo", "Complete 2 deliveries in one drive"),
        new(achievement_whizz, "Whizz", "Get a speeding fine at over 70 km/h"),
        new(achievement_expert_trucker, "Expert Trucker", "Drive at 100 km/h or faster"),
        new(achievement_cash_in_the_pocket, "Cash in the Pocket", "Earn 5 000 coins or more from one delivery"),
        new(achievement_cash_in_the_bank, "Cash in the Bank", "Save 10 000 coins"),
        new(achievement_terrific_transporter, "Terrific Transporter", "Reach level 5"),
    ];

    /// <summary>The identifiers the game-services client is set up with.</summary>
    public static readonly IReadOnlyList<string> All = Catalogue.Select(a => a.Id).ToArray();

    /// <summary>
    /// Scans Catalogue in order with an exact, case-sensitive match and gives null for an unknown
    /// id, so callers need a fallback: AchievementToast then shows the raw id as the notice's line.
    /// </summary>
    public static Achievement? Find(string id)
    {
        foreach (var a in Catalogue)
            if (a.Id == id) return a;
        return null;
    }
}
