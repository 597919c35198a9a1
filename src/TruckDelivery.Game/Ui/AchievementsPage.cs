/*
 * Fills a set of ready-made cards from AchievementIds.Catalogue and shows the panel that holds
 * them. Update polls the game service for a request to show the list and hands over to Open, which
 * reads each unlock date afresh before making the panel visible. Nothing refreshes the cards while
 * the panel stays up, so an unlock in that time appears at the next Open.
 */
using System.Globalization;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Scenes;

namespace TruckDelivery.Game.Ui;

/// <summary>
/// The achievement list the game service shows when asked: every achievement with its name, what
/// earns it, and whether it is unlocked, with the day it was.
/// </summary>
public sealed class AchievementsPage : Component
{
    public const string LockedText = "Locked";

    public SceneObject? Panel;
    public UiText? Summary;
    /// <summary>
    /// Matched to Catalogue by index, so the cards must be laid out in the same order.
    /// </summary>
    public Row[] Rows = [];

    /// <summary>One achievement's card.</summary>
    public sealed class Row
    {
        public required UiImage Card;
        public required UiImage Badge;
        public required UiText Name;
        public required UiText Description;
        public required UiText Status;
    }

    /// <summary>
    /// Reads the panel's own active flag, not its parents'; without a Panel it is false.
    /// </summary>
    public bool IsOpen => Panel is { ActiveSelf: true };

    protected override void Update()
    {
        if (Runtime.GameServices.TakeAchievementsUIRequest()) Open();
    }

    public void Open()
    {
        var services = Runtime.GameServices;
        var unlocked = 0;
        // Stops at the shorter list. Only achievements with a card are counted as unlocked, while
        // the summary's total is the whole Catalogue, so each achievement needs a card.
        for (var i = 0; i < Rows.Length && i < AchievementIds.Catalogue.Count; i++)
        {
            var achievement = AchievementIds.Catalogue[i];
            var row = Rows[i];
            // Null both when the service has no record and when the record has no date; either way
            // the card reads as locked.
            var when = services.GetAchievement(achievement.Id)?.UnlockedAt;
            row.Name.Text = achievement.Name;
            row.Description.Text = achievement.Description;
            row.Status.Text = when is { } day ? UnlockedText(day) : LockedText;
            row.Status.Color = when != null ? UiKit.Good : UiKit.MutedText;
            row.Badge.Icon = when != null ? "star" : "lock";
            row.Badge.Color = when != null ? UiKit.Gold : UiKit.MutedText;
            row.Card.BorderColor = when != null ? UiKit.Gold.WithAlpha(0.8f) : UiKit.PanelEdge.WithAlpha(0.25f);
            if (when != null) unlocked++;
        }
        if (Summary != null) Summary.Text = $"{unlocked} of {AchievementIds.Catalogue.Count} unlocked";
        Panel?.SetActive(true);
    }

    public void Close() => Panel?.SetActive(false);

    /// <summary>"Unlocked 14 Mar 2025", on the player's own calendar day.</summary>
    public static string UnlockedText(DateTimeOffset when) =>
        "Unlocked " + when.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture);
}
