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
        pm.TruckPanel = truckPanel;
        // In the showroom the showcase camera's own buttons browse; elsewhere the panel has arrows.
        var showroom = canvas.Scene.Name == SceneNames.Home;
        if (!showroom)
        {
            Button(truckPanel, "Prev", "", Left, new Vector2(80, 80), new Vector2(430, 0), pm.TruckPrev, Style.Secondary, "arrow-left").Owner.GetComponent<UiElement>()!.Pivot = new Vector2(0, 0.5f);
            Button(truckPanel, "Next", "", Right, new Vector2(80, 80), new Vector2(-30, 0), pm.TruckNext, Style.Secondary, "arrow-right").Owner.GetComponent<UiElement>()!.Pivot = new Vector2(1, 0.5f);
        }

        var card = Panel(truckPanel, "TruckCard", TopLeft, new Vector2(380, 470), new Vector2(24, 84));
        Label(card, "Caption", "TRUCK SHOWROOM", 16f, TopLeft, new Vector2(340, 24), new Vector2(24, 18), TextAnchor.MiddleLeft, MutedText, bold: true);
        pm.NameText = Label(card, "NameText", "", 36f, TopLeft, new Vector2(340, 48), new Vector2(24, 44), TextAnchor.MiddleLeft, bold: true);

        var priceTag = Panel(card, "PriceTextButton", TopLeft, new Vector2(190, 44), new Vector2(24, 102), Gold.WithAlpha(0.16f), 22f);
        Icon(priceTag, "Coin", "coin", Left, new Vector2(32, 32), new Vector2(8, 0), Gold).GetComponent<UiElement>()!.Pivot = new Vector2(0, 0.5f);
        pm.PriceText = Label(priceTag, "PriceText", "", 26f, Left, new Vector2(140, 40), new Vector2(48, 0), TextAnchor.MiddleLeft, Gold, bold: true);
        pm.PriceText.Owner.GetComponent<UiElement>()!.Pivot = new Vector2(0, 0.5f);
        pm.PriceTextButton = priceTag;
        var owned = Panel(card, "OwnedBadge", TopLeft, new Vector2(150, 44), new Vector2(24, 102), Good.WithAlpha(0.25f), 22f);
        Icon(owned, "Check", "check", Left, new Vector2(26, 26), new Vector2(14, 0), Good).GetComponent<UiElement>()!.Pivot = new Vector2(0, 0.5f);
        Label(owned, "Caption", "OWNED", 22f, Right, new Vector2(100, 40), new Vector2(-14, 0), TextAnchor.MiddleRight, Good, bold: true).Owner.GetComponent<UiElement>()!.Pivot = new Vector2(1, 0.5f);
        card.AddComponent(new Garage.OwnedBadge { badge = owned });

        var stats = card.AddComponent<Garage.TruckConfig>();
        stats.speed = StatBar(card, "SPEED", 0);
        stats.pickup = StatBar(card, "PICK-UP", 1);
        stats.handling = StatBar(card, "HANDLING", 2);

        pm.BuyInGarage = Button(card, "BuyInGarage", "BUY", BottomLeft, new Vector2(160, 58), new Vector2(24, -24), pm.BuyTruck, Style.Good, "coin").Owner;
        pm.DriveButton = Button(card, "DriveButton", "DRIVE", BottomRight, new Vector2(160, 58), new Vector2(-24, -24), pm.SceneTwo, Style.Primary, "play");

        Button(truckPanel, "TrailerButton", "TRAILER", BottomRight, new Vector2(190, 58), new Vector2(-24, -24), pm.TrailerPanelC, Style.Secondary, "truck");
        Button(truckPanel, "HomeButton", "", TopRight, new Vector2(64, 64), new Vector2(-16, 80), pm.RestartHome, Style.Secondary, "home");
        if (showroom)
            Label(truckPanel, "Hint", "Browse the trucks, buy one with coins, or Select one for a spin round the hall", 18f, Bottom,
                new Vector2(760, 28), new Vector2(0, -112), color: MutedText);

        var trailer = Panel(canvas, "TrailerPanel", Right, new Vector2(320, 250), new Vector2(-24, -40));
        trailer.GetComponent<UiElement>()!.Pivot = new Vector2(1, 0.5f);
        pm.TrailerPanel = trailer;
        Title(trailer, "TRAILER");
        Label(trailer, "Variant", "", 26f, Center, new Vector2(150, 40), new Vector2(0, -6), bold: true).Owner.AddComponent<Garage.TrailerLabel>();
        Button(trailer, "Prev", "", Left, new Vector2(60, 60), new Vector2(20, -6), pm.TrailerPre, Style.Secondary, "arrow-left").Owner.GetComponent<UiElement>()!.Pivot = new Vector2(0, 0.5f);
        Button(trailer, "Next", "", Right, new Vector2(60, 60), new Vector2(-20, -6), pm.TrailerNext, Style.Secondary, "arrow-right").Owner.GetComponent<UiElement>()!.Pivot = new Vector2(1, 0.5f);
        Button(trailer, "Done", "DONE", Bottom, new Vector2(160, 50), new Vector2(0, -20), () => pm.TrailerPanel!.SetActive(false), Style.Good, "check");

        // One stat row of the truck card: its name and five segments; returns the lit segments.
        static SceneObject[] StatBar(SceneObject card, string caption, int row)
        {
            var y = 170 + row * 58;
            Label(card, caption + "Label", caption, 18f, TopLeft, new Vector2(140, 26), new Vector2(24, y), TextAnchor.MiddleLeft, MutedText, bold: true);
            var lit = new SceneObject[5];
            for (var i = 0; i < 5; i++)
            {
                var offset = new Vector2(24 + i * 66, y + 28);
                Panel(card, $"{caption}Slot{i}", TopLeft, new Vector2(60, 16), offset, Secondary.WithAlpha(0.8f), 6f);
                lit[i] = Panel(card, $"{caption}Segment{i}", TopLeft, new Vector2(60, 16), offset, Accent, 6f);
            }
            return lit;
        }
    }
}
