/*
 * Builds the garage's front screen and the city map, storing panels and texts on the PlayManager
 * so that other code can reach them. The map is a sketch: OnMap turns world positions into offsets
 * from the middle of the Country panel, MapRoad draws the highways and a button stands at each
 * city. AuthorMapPoints then adds the badges that mark the chosen point. It finds the buttons by
 * object name, so it must run after BuildGarageHome, and the names "Country" and "MapPoint" plus a
 * number must match in both.
 */
using System.Numerics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Jobs;
using TruckDelivery.Game.Ui;
using static TruckDelivery.Game.Scenes.UiKit;

namespace TruckDelivery.Game.Scenes;

// The garage home screen: title, menu, profile bars, and the city map it leads to.
public static partial class FlowPanels
{
    private static void BuildGarageHome(PlayManager pm, SceneObject canvas, GameScene scene)
    {
        var homeGarage = Group(canvas, "HomeGarage");
        pm.HomeGarage = homeGarage;
        Label(homeGarage, "GameTitle", "TRUCK DELIVERY", 56f, TopLeft, new Vector2(620, 80), new Vector2(40, 90), TextAnchor.MiddleLeft, Accent, bold: true);
        Label(homeGarage, "Tagline", "Haul cargo across four cities", 24f, TopLeft, new Vector2(620, 36), new Vector2(44, 160), TextAnchor.MiddleLeft, MutedText);
        var menu = Panel(homeGarage, "Menu", Right, new Vector2(320, 495), new Vector2(-40, 57));
        Button(menu, "PlayButton", "PLAY", Top, new Vector2(260, 70), new Vector2(0, 30), () => UIAnimation.instance!.GarageToModeSelect(), icon: "truck");
        // The others under PLAY, a little closer together.
        var more = UiStack.Down(from: 120, gap: 15);
        // These buttons pass a default position because the stack sets how far down each one sits:
        // STORE at 120, SETTINGS at 120 + 60 + 15 = 195, HOW TO PLAY at 270.
        more.Add(Button(menu, "StoreButton", "STORE", Top, new Vector2(260, 60), default, () => UIAnimation.instance!.GarageToStore(), Style.Secondary, "coin"));
        more.Add(Button(menu, "SettingsButton", "SETTINGS", Top, new Vector2(260, 60), default, () => UIAnimation.instance!.GarageToSettings(), Style.Secondary, "settings"));
        more.Add(Button(menu, "InfoButton", "HOW TO PLAY", Top, new Vector2(260, 60), default, () =>
        {
            // Must come first, since the check below reads InfoPanelON as this call leaves it.
            pm.PanelSettings(PanelLayout.ToggleInfo);
            // The overlay slides in each time it opens.
            if (pm.InfoPanelON) UIAnimation.instance!.InfoPanel?.Sample(0f);
            // Called on each click, whether the overlay has just been opened or closed.
            UIAnimation.instance!.InfoActive();
        }, Style.Secondary));
        more.Add(AchievementsMenuButton(pm, menu));
        more.Add(Button(menu, "ExitButton", "EXIT", Top, new Vector2(260, 60), default, () => UIAnimation.instance!.ExitOnButton(), Style.Danger, "cross"));

        var middle = Group(canvas, "GarageMiddlePanel");
        pm.GarageMiddlePanel = middle;
        var plate = Panel(middle, "TruckPlate", BottomLeft, new Vector2(420, 90), new Vector2(40, -110), radius: 14f);
        Label(plate, "Caption", "IN YOUR GARAGE", 18f, TopLeft, new Vector2(380, 30), new Vector2(20, 10), TextAnchor.MiddleLeft, MutedText);
        Label(plate, "Hint", "Press PLAY to pick a city and drive", 22f, TopLeft, new Vector2(390, 36), new Vector2(20, 42), TextAnchor.MiddleLeft);

        // The width of 0 is made up by the anchors set below, which run from the top left corner
        // to the top right; only the height of 64 counts here.
        var top = Panel(canvas, "ProfileTopPanel", Top, new Vector2(0, 64), Vector2.Zero, Secondary.WithAlpha(0.85f), 0f);
        // Across the whole top edge.
        var topRect = top.GetComponent<UiElement>()!;
        topRect.AnchorMin = TopLeft;
        topRect.AnchorMax = TopRight;
        pm.ProfileTopPanel = top;
        var avatar = top.CreateChild("PlayerImage");
        avatar.AddComponent<UiElement>().Place(Left, new Vector2(44, 44), new Vector2(16, 0));
        pm.PlayerImage = avatar.AddComponent(new UiImage { Color = Accent, CornerRadius = 22 });
        pm.PlayerNameText = Label(top, "PlayerName", PlayManager.GuestName, 24f, Left, new Vector2(400, 44), new Vector2(72, 0), TextAnchor.MiddleLeft);
        Icon(top, "CoinIcon", "coin", Right, new Vector2(40, 40), new Vector2(-190, 0), Gold);
        pm.GoldText = Label(top, "GoldText", "0", 28f, Right, new Vector2(170, 44), new Vector2(-16, 0), TextAnchor.MiddleLeft, Gold, bold: true);

        var bottom = Group(canvas, "ProfileBottomPanel");
        pm.ProfileBottomPanel = bottom;
        pm.VersionText = Label(bottom, "VersionText", "Version", 18f, BottomRight, new Vector2(300, 30), new Vector2(-16, -10), TextAnchor.MiddleRight, MutedText);
        // The link is read at the click, not when the screen is built.
        Button(bottom, "MoreGames", "MORE GAMES", BottomLeft, new Vector2(220, 48), new Vector2(40, -24), () => pm.MoreGames(GameLinks.Current.DeveloperPage), Style.Secondary, "star");

        var map = Backdrop(canvas, "CityMapPanel", Color.FromHex("#0e1420f2"));
        pm.CityMapPanel = map;
        Title(map, "CHOOSE YOUR CITY");
        // A sketch of the country: the cities where they lie, joined by the highway ring and its cross.
        var land = Panel(map, "Country", Center, new Vector2(880, 440), new Vector2(0, 20), Color.FromHex("#1d2e24"), 22f);
        land.GetComponent<UiImage>()!.RaycastTarget = false;
        // Maps a span of one CitySpacing onto 580 by 280 units around the panel's middle. World X
        // 0 gives -290 and X = CitySpacing gives 290; Z 0 gives 140 and Z = CitySpacing gives
        // -140, so a larger Z lies higher on the map.
        Vector2 OnMap(Vector3 world) => new(-290f + 580f * world.X / Content.WorldLayout.CitySpacing, 140f - 280f * world.Z / Content.WorldLayout.CitySpacing);
        // Pairs of indexes into Cities, one for each side of the ring. The diagonals are left out,
        // as MapRoad draws only level and upright bars.
        foreach (var (a, b) in new[] { (0, 1), (2, 3), (0, 2), (1, 3) })
        {
            MapRoad(land, OnMap(Content.WorldLayout.Cities[a].Center), OnMap(Content.WorldLayout.Cities[b].Center));
        }
        // The cross has the same reach as OnMap, 140 up and down and 290 to each side, so its ends
        // meet the ring. Change these numbers together with those in OnMap.
        MapRoad(land, new Vector2(0, -140), new Vector2(0, 140));
        MapRoad(land, new Vector2(-290, 0), new Vector2(290, 0));
        for (var point = 0; point < 4; point++)
        {
            // A copy for the click handler, which would otherwise see the loop's final value of 4
            // whichever card was clicked.
            var p = point;
            // A map point's number is not taken to be a city's index: CityOf translates it, and a
            // point without a city falls back to city 0. The name, tagline and place use the city,
            // while the object name and the click use the point.
            var city = MapSelection.CityOf(point) ?? 0;
            // The handler looks for MapSelection when clicked, first on the map and then on the
            // PlayManager's object, so the component may be added after the buttons are built.
            var card = Button(land, "MapPoint" + point, CityNames[city], Center, new Vector2(250, 104), OnMap(Content.WorldLayout.Cities[city].Center), () =>
            {
                (map.GetComponent<MapSelection>() ?? pm.Owner.GetComponent<MapSelection>())!.SelectPoint(p);
                // Comes after SelectPoint, so the choice is already made when SceneTwo runs.
                pm.SceneTwo();
            }, Style.Secondary);
            // Moves the name right to clear the pin and up to leave room for the tagline below it.
            if (card.Owner.Transform.Find("Caption")?.Owner.GetComponent<UiElement>() is { } caption) caption.AnchoredPosition = new Vector2(14, -18);
            Icon(card.Owner, "Pin", "pin", Left, new Vector2(30, 30), new Vector2(18, -18), Accent);
            Label(card.Owner, "Tagline", CityTaglines[city], 16f, Center, new Vector2(230, 24), new Vector2(0, 14), color: MutedText);
        }
        // Back to the mode page the map was opened from.
        Button(map, "Back", "BACK", Bottom, new Vector2(200, 60), new Vector2(0, -40), () => UIAnimation.instance!.ModeSelectNum(0), Style.Secondary, "arrow-left");
    }

    /// <summary>
    /// Indexed by city, like CityNames, so both must keep the same order and cover each index that
    /// CityOf can return.
    /// </summary>
    private static readonly string[] CityTaglines = ["Docks and office towers", "Desert trading town", "Timber country", "White town by the sea"];

    /// <summary>A highway on the city map, drawn as a bar between two map points.</summary>
    private static void MapRoad(SceneObject land, Vector2 from, Vector2 to)
    {
        // The longer axis decides the bar's direction, and the shorter one is dropped in favour of
        // a fixed thickness of 10. From (-290, 140) to (290, 140) gives a bar of 580 by 10.
        var horizontal = MathF.Abs(to.X - from.X) > MathF.Abs(to.Y - from.Y);
        var size = horizontal ? new Vector2(MathF.Abs(to.X - from.X), 10f) : new Vector2(10f, MathF.Abs(to.Y - from.Y));
        // The panel is placed by its centre, hence the midpoint of the two ends.
        var road = Panel(land, "Highway", Center, size, (from + to) / 2f, Color.FromHex("#4a5263"), 5f);
        road.GetComponent<UiImage>()!.RaycastTarget = false;
    }

    /// <summary>A badge on each map point that marks the chosen one.</summary>
    private static void AuthorMapPoints(MapSelection selection, PlayManager pm)
    {
        // One pair of sprites serves all the badges. Each badge starts on UnSelected here, and
        // MapSelection gets both sprites along with the images.
        selection.Selected = SolidSprite(Accent, "map point selected");
        selection.UnSelected = SolidSprite(MutedText.WithAlpha(0.35f), "map point");
        var images = new List<UiImage>();
        for (var point = 0; point < 4; point++)
        {
            // A point whose button is not found gets no badge and is skipped.
            var button = pm.CityMapPanel!.Transform.Find("Country")?.Find("MapPoint" + point);
            if (button == null) continue;
            // A bar under the city's name: lit on the chosen point.
            var badge = button.Owner.CreateChild("Mark");
            badge.AddComponent<UiElement>().Place(Bottom, new Vector2(150, 8), new Vector2(0, -16));
            images.Add(badge.AddComponent(new UiImage { Sprite = selection.UnSelected, RaycastTarget = false }));
        }
        selection.MapPoint = images.ToArray();
    }
}
