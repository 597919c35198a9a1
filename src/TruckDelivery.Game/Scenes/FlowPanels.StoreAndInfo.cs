/*
 * Builds the store page, where each coin pack is paid for by a rewarded promotion, and the HOW TO
 * PLAY overlay with its two columns of keys. Both panels go into the play manager's fields, and
 * their buttons call back into it or into UIAnimation.
 */
using System.Numerics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Ui;
using static TruckDelivery.Game.Scenes.UiKit;

namespace TruckDelivery.Game.Scenes;

// The store page and the HOW TO PLAY overlay.
public static partial class FlowPanels
{
    private static void BuildStoreAndInfo(PlayManager pm, SceneObject canvas)
    {
        var store = Panel(canvas, "StorePanel", Center, new Vector2(820, 500), new Vector2(0, 24));
        pm.StorePanel = store;
        Title(store, "STORE");
        GoldChip(store, "Gold", TopRight, new Vector2(-24, 20));
        Label(store, "Offer", "Watch a short video for free coins, or earn them by delivering cargo.", 22f, Top, new Vector2(760, 36), new Vector2(0, 84), color: MutedText);
        // Reward kinds of the rewarded video: 0 → 200 coins, 1 → 500, 6 → 1000.
        (int Coins, int Kind)[] packs = [(200, 0), (500, 1), (1000, 6)];
        var cards = UiStack.Across(from: 0, gap: 25);
        foreach (var (coins, kind) in packs)
        {
            var card = cards.Add(Panel(store, "Pack" + coins, Top, new Vector2(220, 230), new Vector2(0, 136), Secondary.WithAlpha(0.55f), 16f));
            Icon(card, "Coin", "coin", Top, new Vector2(74, 74), new Vector2(0, 20), Gold);
            // The invariant culture keeps the digits the same whatever the system's language.
            Label(card, "Amount", coins.ToString(System.Globalization.CultureInfo.InvariantCulture), 40f, Top, new Vector2(200, 50), new Vector2(0, 100), color: Gold, bold: true);
            Label(card, "Unit", "COINS", 16f, Top, new Vector2(200, 22), new Vector2(0, 146), color: MutedText);
            Button(card, "Watch", "FREE", Bottom, new Vector2(170, 46), new Vector2(0, -14), Reward(pm, kind), Style.Good, "play");
        }
        // Runs after the loop because it needs the whole row: 3 x 220 + 2 x 25 = 710 units,
        // leaving 55 on each side of the 820 wide panel.
        cards.Center();
        if (canvas.Scene.Name == SceneNames.Garage)
            Button(store, "Showroom", "SHOWROOM", BottomLeft, new Vector2(240, 56), new Vector2(30, -24), pm.SceneThree, Style.Primary, "truck");
        Button(store, "Close", "BACK", BottomRight, new Vector2(180, 56), new Vector2(-30, -24), () => UIAnimation.instance!.StoreToGarage(), Style.Secondary, "arrow-left");

        // Between the home screen's tagline and its garage card, clear of both.
        var info = Panel(canvas, "InfoPanel", TopLeft, new Vector2(840, 300), new Vector2(40, 208));
        pm.InfoPanel = info;
        Title(info, "HOW TO PLAY");
        // The text takes y 66 to 116, exactly where the key columns begin, so a longer text needs
        // them moved down. The columns cover x 30 to 410 and 430 to 810 of the panel's 840.
        Label(info, "Text",
            "Drive to a job depot, accept a job, couple the trailer at the pickup and deliver it before the clock runs out.",
            20f, Top, new Vector2(780, 50), new Vector2(0, 66), TextAnchor.UpperLeft);
        // Every key, as bound now: they change with the CONTROLS page.
        info.AddComponent(new KeyList
        {
            Columns =
            [
                Label(info, "Keys1", "", 16f, TopLeft, new Vector2(380, 180), new Vector2(30, 116), TextAnchor.UpperLeft, MutedText),
                Label(info, "Keys2", "", 16f, TopLeft, new Vector2(380, 180), new Vector2(430, 116), TextAnchor.UpperLeft, MutedText),
            ],
        });
        // The same flip of the overlay as the HOW TO PLAY button and the back key.
        Button(info, "Close", "", TopRight, new Vector2(44, 44), new Vector2(-12, 12), () => pm.PanelSettings(PanelLayout.ToggleInfo), Style.Secondary, "cross");
    }
}
