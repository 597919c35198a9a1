/*
 * Builds the truck card and the trailer panel for a scene and hands the PlayManager the objects
 * and texts it works with later. FlowPanels.Build calls BuildTruckPanels once per canvas and
 * afterwards hides each direct child of the canvas, so both panels stay unseen until something
 * activates them. The buttons hold no logic of their own beyond closing the trailer panel; they
 * call PlayManager methods. StatBar lays out one row of segments per stat and returns the lit ones
 * for TruckConfig.
 */
using System.Numerics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;
using static TruckDelivery.Game.Scenes.UiKit;

namespace TruckDelivery.Game.Scenes;

// The truck choice card and the trailer choice.
public static partial class FlowPanels
{
    private static void BuildTruckPanels(PlayManager pm, SceneObject canvas)
    {
        var truckPanel = Group(canvas, "TruckPanel");
        // The panel is stored before it is filled; name, price and variant texts are created
        // empty, so they show nothing until another component writes them.
        pm.TruckPanel = truckPanel;
        // In the showroom the showcase camera's own buttons browse; elsewhere the panel has arrows.
        var showroom = canvas.Scene.Name == SceneNames.Home;
        if (!showroom)
        {
            // The card ends at x = 24 + 380 = 404, so an offset of 430 keeps this arrow 26 units
            // clear of it.
            Button(truckPanel, "Prev", "", Left, new Vector2(80, 80), new Vector2(430, 0), pm.TruckPrev, Style.Secondary, "arrow-left");
            Button(truckPanel, "Next", "", Right, new Vector2(80, 80), new Vector2(-30, 0), pm.TruckNext, Style.Secondary, "arrow-right");
        }

        var card = Panel(truckPanel, "TruckCard", TopLeft, new Vector2(380, 470), new Vector2(24, 84));
        Label(card, "Caption", "TRUCK SHOWROOM", 16f, TopLeft, new Vector2(340, 24), new Vector2(24, 18), TextAnchor.MiddleLeft, MutedText, bold: true);
        pm.NameText = Label(card, "NameText", "", 36f, TopLeft, new Vector2(340, 48), new Vector2(24, 44), TextAnchor.MiddleLeft, bold: true);

        (pm.PriceTextButton, pm.PriceText) = CoinChip(card, "PriceTextButton", TopLeft, new Vector2(190, 44), new Vector2(24, 102), "PriceText", 140f, "");
        // Badge and price chip share the offset (24, 102), so just one of them should be visible
        // at a time.
        var owned = Panel(card, "OwnedBadge", TopLeft, new Vector2(150, 44), new Vector2(24, 102), Good.WithAlpha(0.25f), 22f);
        Icon(owned, "Check", "check", Left, new Vector2(26, 26), new Vector2(14, 0), Good);
        Label(owned, "Caption", "OWNED", 22f, Right, new Vector2(100, 40), new Vector2(-14, 0), TextAnchor.MiddleRight, Good, bold: true);
        // The component sits on the card and only refers to the badge, so it stays on an active
        // object while the badge is hidden.
        card.AddComponent(new Garage.OwnedBadge { badge = owned });

        var stats = card.AddComponent<Garage.TruckConfig>();
        // One stack serves all three stats, so the order of the StatBar calls is the order of the
        // rows on the card.
        var statRows = UiStack.Down(from: 170, gap: 2);
        stats.speed = StatBar(card, statRows, "SPEED");
        stats.pickup = StatBar(card, statRows, "PICK-UP");
        stats.handling = StatBar(card, statRows, "HANDLING");

        // PlayManager keeps the scene object here, hence Owner, but the button itself for DRIVE.
        // The two fit side by side: 24 + 160 + 160 + 24 = 368 of the card's 380.
        pm.BuyInGarage = Button(card, "BuyInGarage", "BUY", BottomLeft, new Vector2(160, 58), new Vector2(24, -24), pm.BuyTruck, Style.Good, "coin").Owner;
        pm.DriveButton = Button(card, "DriveButton", "DRIVE", BottomRight, new Vector2(160, 58), new Vector2(-24, -24), pm.SceneTwo, Style.Primary, "play");

        Button(truckPanel, "TrailerButton", "TRAILER", BottomRight, new Vector2(190, 58), new Vector2(-24, -24), pm.TrailerPanelC, Style.Secondary, "truck");
        Button(truckPanel, "HomeButton", "", TopRight, new Vector2(64, 64), new Vector2(-16, 80), pm.RestartHome, Style.Secondary, "home");
        if (showroom)
            Label(truckPanel, "Hint", "Browse the trucks, buy one with coins, or Select one for a spin round the hall", 18f, Bottom,
                new Vector2(760, 28), new Vector2(0, -112), color: MutedText);

        // A child of the canvas, not of the truck panel, so hiding one does not hide the other and
        // each must be switched separately.
        var trailer = Panel(canvas, "TrailerPanel", Right, new Vector2(320, 250), new Vector2(-24, -40));
        pm.TrailerPanel = trailer;
        Title(trailer, "TRAILER");
        Label(trailer, "Variant", "", 26f, Center, new Vector2(150, 40), new Vector2(0, -6), bold: true).Owner.AddComponent<Garage.TrailerLabel>();
        Button(trailer, "Prev", "", Left, new Vector2(60, 60), new Vector2(20, -6), pm.TrailerPre, Style.Secondary, "arrow-left");
        Button(trailer, "Next", "", Right, new Vector2(60, 60), new Vector2(-20, -6), pm.TrailerNext, Style.Secondary, "arrow-right");
        // The lambda reads pm.TrailerPanel when pressed, so it closes whatever panel the manager
        // holds at that moment.
        Button(trailer, "Done", "DONE", Bottom, new Vector2(160, 50), new Vector2(0, -20), () => pm.TrailerPanel!.SetActive(false), Style.Good, "check");

        // One stat of the truck card, next down its rows: its name above five segments; returns the lit segments.
        static SceneObject[] StatBar(SceneObject card, UiStack rows, string caption)
        {
            rows.Add(Label(card, caption + "Label", caption, 18f, TopLeft, new Vector2(140, 26), new Vector2(24, 0), TextAnchor.MiddleLeft, MutedText, bold: true));
            // Slots and segments are created with no offset: this stack spaces them across and the
            // rows stack places them down. Five 60-wide segments with gaps of 6 start at 24, 90,
            // 156, 222 and 288, ending at 348 inside the 380-wide card.
            var segments = UiStack.Across(from: 24, gap: 6);
            var lit = new SceneObject[5];
            var all = new List<SceneObject>();
            for (var i = 0; i < 5; i++)
            {
                var slot = Panel(card, $"{caption}Slot{i}", TopLeft, new Vector2(60, 16), default, Secondary.WithAlpha(0.8f), 6f);
                lit[i] = Panel(card, $"{caption}Segment{i}", TopLeft, new Vector2(60, 16), default, Accent, 6f);
                // A lit segment covers its slot.
                segments.Add(slot, lit[i]);
                all.Add(slot);
                all.Add(lit[i]);
            }
            // All ten panels go in with one call so that they share a single row; adding them one
            // by one would stack them downwards.
            rows.Add(all.ToArray());
            rows.Space(12);
            return lit;
        }
    }
}
