/*
 * Builds a scene's promotion objects and ties them to the play manager. BuildPromotions is the way
 * in: it fetches the overlay, whose catalogue supplies the banner and the exit picture, then adds
 * the components to the manager's object. The overlay with its film and card is made once and
 * found again among the persistent roots, while the other objects are made anew at each call. The
 * exit panel, the splash prompt and the settings panel are picked up only if they exist by then,
 * so BuildPrompts and BuildPromotionSettings have to run first.
 */
using System.Numerics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Ads;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Ui;
using static TruckDelivery.Game.Scenes.UiKit;

namespace TruckDelivery.Game.Scenes;

// The game's own promotions: the components that ask for them, the banner strip of the driving
// HUD, the consent prompt after the splash, the exit prompt's picture, the settings' PROMOTIONS
// page, and the overlay (kept across scenes) with the film and the interstitial card.
public static partial class FlowPanels
{
    /// <summary>A reward button's press: the rewarded promotion for that reward kind.</summary>
    internal static Action Reward(PlayManager pm, int kind) => () => pm.GetComponent<RewardedAdController>()!.BShowRewarded(kind);

    /// <summary>
    /// pm.admanager must be set before the call, and pm.PlayPanel too when InDrive holds for the
    /// canvas, as the banner becomes a child of that panel.
    /// </summary>
    private static void BuildPromotions(PlayManager pm, SceneObject canvas, GameScene scene)
    {
        var manager = pm.Owner;
        var overlay = PromotionOverlayOf(scene);
        // The catalogue is set as the overlay is created, so it is there for a kept overlay as
        // well as for a new one.
        var catalogue = overlay.Catalogue!;

        var appStart = manager.AddComponent<MyAppStart>();
        appStart.interstial_reward = manager.AddComponent<ShowInterstitialScript>();
        appStart.rewarded_video = manager.AddComponent<ShowRewardedVideoScript>();
        // The play manager and the ad manager get the same MyAppStart, so both work on one set of
        // interstitial and rewarded components.
        pm.MyAppStart = appStart;
        pm.admanager!.myAppStart = appStart;
        var rewards = manager.AddComponent(new RewardedAdController { adManager = pm.admanager });
        manager.AddComponent<InterstitialToggle>();
        // The settings panel is created without its appStart, because that component did not exist
        // yet; it is filled in here, and a manager without the panel skips the step.
        if (manager.GetComponent<PromotionSettingsPanel>() is { } settings) settings.appStart = appStart;

        if (InDrive(canvas)) BuildBanner(manager, pm.PlayPanel!, catalogue);
        BuildExitPicture(pm, catalogue);
        // BuildPrompts adds the splash in the garage scene alone, so the consent prompt that
        // follows it is built there and nowhere else.
        if (scene.Name != SceneNames.Garage) return;
        // Stored before the splash receives ShowConcent below, so the prompt is in place by the
        // time the splash asks for it.
        appStart.concentPromptObj = BuildConsentPrompt(canvas, appStart);
        if (manager.GetComponent<SpleshPrompt>() is { } splash)
        {
            splash.showConsent = appStart.ShowConcent;
            splash.rewardedReady = rewards.RewardedReady;
        }
    }

    /// <summary>
    /// The slim strip at the top of the driving HUD, part of it (so the pages over the HUD cover it
    /// too): between the distance box and the lamps, clear of the timer, the minimap and the speed
    /// box at every window shape (the HUD canvas is never narrower than 1280 units).
    /// </summary>
    private static void BuildBanner(SceneObject manager, SceneObject hud, PromotionCatalogue catalogue)
    {
        // The pivot is the strip's top right corner, hung 130 units left of the HUD's centre, so
        // the strip covers 350 to 130 units left of it. On a canvas 1280 wide that is x 290 to
        // 510.
        var strip = Panel(hud, "PromotionBanner", Top, new Vector2(220, 40), new Vector2(-130, 16), Color.FromHex("#0e1420dd"), 10f, pivot: TopRight);
        strip.GetComponent<UiImage>()!.RaycastTarget = false;
        // The chip covers x 7 to 51 of the strip. The texts start at 58 and are 158 wide, so they
        // end at 216, just inside the strip's 220.
        var chip = Panel(strip, "Chip", Left, new Vector2(44, 22), new Vector2(7, 0), Accent, 6f);
        chip.GetComponent<UiImage>()!.RaycastTarget = false;
        Label(chip, "Tag", "PROMO", 11f, Center, new Vector2(44, 22), color: AccentDark, bold: true).Shadow = false;
        // The first promotion fills the strip at the start, so the catalogue must hold at least
        // one entry.
        var title = Label(strip, "Title", catalogue.All[0].Title, 14f, TopLeft, new Vector2(158, 20), new Vector2(58, 2), TextAnchor.MiddleLeft, bold: true);
        var line = Label(strip, "Line", catalogue.All[0].Line, 11f, TopLeft, new Vector2(158, 16), new Vector2(58, 21), TextAnchor.MiddleLeft, MutedText);
        line.BestFit = true;
        // Up only while the ad manager asks for it.
        strip.SetActive(false);
        // Lines and SubLines are drawn from the same list in the same order, so one index gives
        // the title and the line of the same promotion. Filtering or sorting one of them alone
        // would mix promotions up.
        manager.AddComponent(new PromotionBanner
        {
            Strip = strip,
            Text = title,
            SubText = line,
            Lines = catalogue.All.Select(p => p.Title).ToArray(),
            SubLines = catalogue.All.Select(p => p.Line).ToArray(),
        });
    }

    /// <summary>A picture of a promotion in the band between the exit prompt's title and its buttons.</summary>
    private static void BuildExitPicture(PlayManager pm, PromotionCatalogue catalogue)
    {
        // Without an exit panel, or without a child named "Box" in it, nothing is added and the
        // exit prompt works as it is.
        if (pm.ExitPanel?.Transform.Find("Box")?.Owner is not { } box) return;
        var picture = box.CreateChild("ExitAd");
        // Picture and caption fill y 78 to 150 of the 260 high exit box, whose buttons begin at
        // 260 - 36 - 60 = 164. Across, the picture ends at 176 and the caption runs from 192 to
        // 456 of 480. Resizing the box in BuildPrompts means checking these numbers again.
        picture.AddComponent<UiElement>().Place(TopLeft, new Vector2(128, 72), new Vector2(48, 78));
        var image = picture.AddComponent(new UiImage { CornerRadius = 8, RaycastTarget = false, PreserveAspect = true });
        var caption = Label(box, "ExitAdCaption", "", 18f, TopLeft, new Vector2(264, 72), new Vector2(192, 78), TextAnchor.MiddleLeft, MutedText);
        // The pictures and the joined "title, line break, line" texts share the catalogue's order,
        // so one index picks a matching pair.
        pm.ExitPanel.AddComponent(new RandomSelect
        {
            ExitAdImage = catalogue.All.Select(p => p.Picture).ToArray(),
            ExitAd = image,
            ExitAdCaption = caption,
            ExitAdText = catalogue.All.Select(p => p.Title + "\n" + p.Line).ToArray(),
        });
    }

    /// <summary>
    /// Both answers go through SetGameConsent on the given appStart and differ only in the value
    /// passed. The prompt is returned so that the caller can hand it to that same component.
    /// </summary>
    private static SceneObject BuildConsentPrompt(SceneObject canvas, MyAppStart appStart)
    {
        var (prompt, box) = Prompt(canvas, "ConsentPrompt", new Vector2(640, 340), "PROMOTIONS FOR YOU?");
        Label(box, "Message",
            "Truck Delivery shows its own promotions: trucks of the showroom and cities to deliver in. " +
            "May it pick them from how you play? Nothing you do leaves this computer, and you can change your answer in the settings.",
            21f, Top, new Vector2(580, 150), new Vector2(0, 80), TextAnchor.UpperCenter, MutedText);
        Button(box, "Decline", "NO THANKS", BottomLeft, new Vector2(220, 60), new Vector2(50, -30),
            () => appStart.SetGameConsent(PromotionChoices.Declined), Style.Secondary);
        Button(box, "Agree", "AGREE", BottomRight, new Vector2(220, 60), new Vector2(-50, -30),
            () => appStart.SetGameConsent(PromotionChoices.Agreed), Style.Good, "check");
        return prompt;
    }

    /// <summary>The settings' PROMOTIONS button and the page it opens: the "Promotions" switch and the consent answer.</summary>
    /// <summary>The promotions page, and the settings' button to it (the caller places it).</summary>
    private static UiButton BuildPromotionSettings(PlayManager pm, SceneObject settings, SceneObject canvas)
    {
        // The component comes first because the buttons below bind its methods. Its page and state
        // captions are filled in further down, and its appStart later still, by BuildPromotions.
        var panel = pm.Owner.AddComponent<PromotionSettingsPanel>();
        var button = Button(settings, "PromotionsButton", "PROMOTIONS", BottomLeft, new Vector2(210, 50), new Vector2(0, -92), panel.Open, Style.Secondary, "play");

        var (page, box) = Prompt(canvas, "PromotionSettings", new Vector2(560, 330), "PROMOTIONS");
        panel.Panel = page;
        // With rows 48 high the switches take y 86 to 134 and 152 to 200, which leaves 10 units
        // before the hint at 210. A third row would need the hint, the button and the box moved.
        var rows = UiStack.Down(from: 86, gap: 18);
        panel.PromotionsState = SwitchRow(box, rows, "PromotionsSwitch", "Show promotions", panel.TogglePromotions);
        panel.ConsentState = SwitchRow(box, rows, "ConsentSwitch", "Pick them from how I play", panel.ToggleConsent);
        Label(box, "Hint", "Off, rewards that need a promotion say so instead.", 16f, Top, new Vector2(500, 26), new Vector2(0, 210), color: MutedText);
        Button(box, "Done", "DONE", Bottom, new Vector2(180, 56), new Vector2(0, -24), panel.Close, Style.Good);
        page.SetActive(false);
        return button;
    }

    /// <summary>A setting's name and, beside it, the button that flips it; returns the button's caption.</summary>
    private static UiText SwitchRow(SceneObject box, UiStack rows, string name, string caption, Action flip)
    {
        // Label and button are given y 0 because the stack sets their height on the page. Across,
        // they cover 40 to 360 and 390 to 520, which leaves equal margins of 40 in the 560 wide
        // box.
        var label = Label(box, name + "Label", caption, 22f, TopLeft, new Vector2(320, 48), new Vector2(40, 0), TextAnchor.MiddleLeft);
        var button = Button(box, name, "ON", TopLeft, new Vector2(130, 48), new Vector2(390, 0), flip, Style.Secondary);
        // Added in one call, so the two share a row instead of taking one each.
        rows.Add(label.Owner, button.Owner);
        // Relies on Button giving its object a child named "Caption" that carries the text. The
        // "ON" above is only a starting text, which the owner of the returned caption can replace.
        return button.Owner.Transform.Find("Caption")!.Owner.GetComponent<UiText>()!;
    }

    // ---- the overlay, one a run ----

    /// <summary>The runtime's promotion overlay, built by the first scene and kept across the loads after.</summary>
    private static PromotionOverlay PromotionOverlayOf(GameScene scene)
    {
        var runtime = scene.Runtime;
        // Only the root objects themselves are checked, so the overlay component has to stay on
        // the canvas root and not on a child of it.
        foreach (var obj in runtime.Scenes.Persistent.RootObjects)
            if (obj.GetComponent<PromotionOverlay>() is { } kept) return kept;

        var root = Canvas(scene, "PromotionCanvas", sortOrder: 200);
        var overlay = root.AddComponent(new PromotionOverlay { Catalogue = PromotionCatalogue.Build() });
        overlay.Film = BuildFilm(root);
        overlay.Card = BuildCard(root);
        // Without this call the search above would find nothing in the next scene, and a second
        // overlay would be built.
        runtime.KeepAcrossLoads(root);
        return overlay;
    }

    /// <summary>The film: a sky, two skylines and a road scrolling past a truck that drives on the spot.</summary>
    private static PromotionFilm BuildFilm(SceneObject root)
    {
        // Children are made from back to front: sky, sun, far and near skylines, road, truck, then
        // the texts and controls. Moving a block changes what covers what.
        var page = Backdrop(root, "PromotionFilm", Color.FromHex("#4b3f7a"));
        var film = page.AddComponent<PromotionFilm>();
        film.Sky = page.GetComponent<UiImage>();
        // The two bands meet at 0.42 and the lower one ends at 0.7, where the road begins. At a
        // height of 720 the edges lie at 216, 302.4 and 504.
        film.Dusk = SkyBand(page, "Dusk", 0.3f, 0.42f);
        film.Horizon = SkyBand(page, "Horizon", 0.42f, 0.7f);
        Panel(page, "Sun", new Vector2(0.8f, 0.2f), new Vector2(96, 96), Vector2.Zero, Color.FromHex("#fff0c0"), 48f).GetComponent<UiImage>()!.RaycastTarget = false;

        // The fixed seed gives the same skylines at each build. Both calls draw from this one
        // generator, so changing the far skyline's draws also changes the near one.
        var random = new Random(7);
        film.FarSkyline = Skyline(page, "Far", random, 70, 140, 110, 270, gap: 6, windows: false);
        film.NearSkyline = Skyline(page, "Near", random, 90, 170, 70, 190, gap: 14, windows: true);

        var road = page.CreateChild("Road");
        var roadBand = road.AddComponent<UiElement>();
        (roadBand.AnchorMin, roadBand.AnchorMax, roadBand.SizeDelta) = (new Vector2(0, 0.7f), Vector2.One, Vector2.Zero);
        road.AddComponent(new UiImage { Color = Color.FromHex("#2b2f36"), RaycastTarget = false });
        var marks = new List<UiElement>();
        // A mark is 76 long and the step is 150, so the gaps are 74. The 0.3 anchor counts from
        // the top of the road, not of the page, since the marks are the road's children.
        for (var x = 0f; x < PromotionFilm.Span; x += 150f)
        {
            var mark = road.CreateChild("Mark");
            marks.Add(mark.AddComponent<UiElement>().Place(new Vector2(0, 0.3f), new Vector2(76, 8), new Vector2(x, 0), new Vector2(0, 0.5f)));
            mark.AddComponent(new UiImage { Color = Color.FromHex("#e9e9e2"), RaycastTarget = false });
        }
        film.RoadMarks = marks.ToArray();
        BuildFilmTruck(page, film);

        var tag = Panel(page, "Tag", TopLeft, new Vector2(130, 32), new Vector2(40, 34), Accent, 8f);
        Label(tag, "Text", "PROMOTION", 16f, Center, new Vector2(130, 32), color: AccentDark, bold: true).Shadow = false;
        film.Title = Label(page, "Title", "", 52f, TopLeft, new Vector2(900, 64), new Vector2(40, 74), TextAnchor.MiddleLeft, bold: true);
        film.Line = Label(page, "Line", "", 26f, TopLeft, new Vector2(900, 40), new Vector2(40, 140), TextAnchor.MiddleLeft);
        var clock = Panel(page, "Clock", TopRight, new Vector2(64, 64), new Vector2(-40, 34), Color.FromHex("#0e1420cc"), 32f);
        film.TimeLeft = Label(clock, "TimeLeft", "", 28f, Center, new Vector2(64, 64), bold: true);
        film.Caption = Label(page, "Caption", "", 22f, TopLeft, new Vector2(700, 34), new Vector2(40, 184), TextAnchor.MiddleLeft, Gold);
        film.Progress = Slider(page, "Progress", Bottom, new Vector2(0, 12), new Vector2(0, -36), 0f, 1f, 0f, handle: false);
        // The slider is made with width 0 and then stretched between the page's left and right
        // edges. The -80 takes 40 units off each side, so a page 1280 wide gets a bar of 1200.
        var bar = film.Progress.GetComponent<UiElement>()!;
        (bar.AnchorMin, bar.AnchorMax, bar.SizeDelta) = (new Vector2(0, 1), new Vector2(1, 1), new Vector2(-80, 12));
        film.Progress.FillColor = Accent;
        film.SkipButton = Button(page, "Skip", "SKIP", BottomRight, new Vector2(170, 54), new Vector2(-40, -62), film.Skip, Style.Secondary, "arrow-right").Owner;
        page.SetActive(false);
        return film;
    }

    /// <summary>A band of the film's sky across the window, from one height to another (0 top, 1 bottom).</summary>
    private static UiImage SkyBand(SceneObject page, string name, float top, float bottom)
    {
        // The anchors alone set the band's place and the zero SizeDelta adds nothing, so it
        // follows the window's shape. No colour is set here; BuildFilm passes the image to the
        // film.
        var obj = page.CreateChild(name);
        var band = obj.AddComponent<UiElement>();
        (band.AnchorMin, band.AnchorMax, band.SizeDelta) = (new Vector2(0, top), new Vector2(1, bottom), Vector2.Zero);
        return obj.AddComponent(new UiImage { RaycastTarget = false });
    }

    /// <summary>Buildings side by side along the film's span, standing on the road's edge.</summary>
    private static UiElement[] Skyline(SceneObject page, string name, Random random, int minWidth, int maxWidth, int minHeight, int maxHeight, int gap, bool windows)
    {
        var buildings = new List<UiElement>();
        var window = Color.FromHex("#ffd97a");
        for (var x = 0f; x < PromotionFilm.Span;)
        {
            // The cap keeps a building and the gap after it within the span. With 100 units left
            // and a gap of 14, a drawn width of 120 becomes 86 and the row ends exactly at the
            // span. With 40 left the cap is 26, under the minimum of 30, and the row stops there.
            var w = Math.Min(random.Next(minWidth, maxWidth), PromotionFilm.Span - x - gap);
            if (w < 30) break;
            var h = random.Next(minHeight, maxHeight);
            var building = page.CreateChild(name);
            // The pivot is the bottom left corner at 0.7 of the page, so a building grows upwards
            // from the road's edge whatever its height.
            buildings.Add(building.AddComponent<UiElement>().Place(new Vector2(0, 0.7f), new Vector2(w, h), new Vector2(x, 0), BottomLeft));
            building.AddComponent(new UiImage { RaycastTarget = false, CornerRadius = 3 });
            if (windows)
                for (var wy = 14; wy < h - 20; wy += 26)
                    for (var wx = 12; wx < w - 22; wx += 24)
                        if (random.Next(0, 3) == 0)
                        {
                            // About one place in three is lit. The loop bounds keep windows off
                            // the edges: a building 90 wide and 100 high has places at x 12, 36,
                            // 60 and y 14, 40, 66. As children, the windows move with their
                            // building.
                            var lit = building.CreateChild("Window");
                            lit.AddComponent<UiElement>().Place(TopLeft, new Vector2(10, 12), new Vector2(wx, wy));
                            lit.AddComponent(new UiImage { Color = window, RaycastTarget = false });
                        }
            x += w + gap;
        }
        return buildings.ToArray();
    }

    private static void BuildFilmTruck(SceneObject page, PromotionFilm film)
    {
        var truck = page.CreateChild("Truck");
        // The pivot is the middle of the bottom edge, so the truck stands on a point 90 % down the
        // page. Parts are placed from its top left corner, and the tyres end at 148 of the 150
        // high frame.
        film.Truck = truck.AddComponent<UiElement>().Place(new Vector2(0.34f, 0.9f), new Vector2(430, 150), Vector2.Zero, new Vector2(0.5f, 1f));
        UiImage Part(string name, Vector2 at, Vector2 size, Color color, float radius = 4f)
        {
            var part = truck.CreateChild(name);
            part.AddComponent<UiElement>().Place(TopLeft, size, at);
            return part.AddComponent(new UiImage { Color = color, CornerRadius = radius, RaycastTarget = false });
        }
        var dark = Color.FromHex("#1b1d22");
        // Made before the trailer and the cab, which reach down to 108 and 112 and so cover the
        // upper part of the chassis at 104 to 116.
        Part("Chassis", new Vector2(8, 104), new Vector2(410, 12), dark);
        Part("Trailer", new Vector2(0, 0), new Vector2(300, 108), Color.FromHex("#dfe3e8"), 6f);
        var stripe = Part("Stripe", new Vector2(0, 78), new Vector2(300, 12), Color.White, 0f);
        Label(truck, "Name", "TRUCK DELIVERY", 22f, TopLeft, new Vector2(300, 40), new Vector2(0, 26), color: Color.FromHex("#2a3140"), bold: true).Shadow = false;
        var cab = Part("Cab", new Vector2(308, 20), new Vector2(112, 92), Color.White, 14f);
        Part("Window", new Vector2(362, 30), new Vector2(50, 36), Color.FromHex("#1f2a38"), 6f);
        // Stripe and cab are the body parts handed to the film, so their white is a starting
        // colour that it can replace.
        film.Paint = [stripe, cab];
        var wheels = new List<UiImage>();
        foreach (var x in new[] { 26f, 76f, 236f, 352f })
        {
            Part("Tyre", new Vector2(x, 104), new Vector2(44, 44), Color.FromHex("#17181b"), 22f);
            var hub = truck.CreateChild("Hub");
            // The offset of 9 centres the 26 wide hub on the 44 wide tyre: (44 - 26) / 2 = 9, and
            // 104 + 9 = 113 downwards. The hubs go into Wheels, because a turn shows on their
            // cross but not on a plain round tyre.
            hub.AddComponent<UiElement>().Place(TopLeft, new Vector2(26, 26), new Vector2(x + 9, 113));
            wheels.Add(hub.AddComponent(new UiImage { Icon = "cross", Color = Color.FromHex("#c8ccd2"), RaycastTarget = false }));
        }
        film.Wheels = wheels.ToArray();
    }

    /// <summary>The interstitial card: the promotion's picture, name and line, and a close button after three seconds.</summary>
    private static PromotionCard BuildCard(SceneObject root)
    {
        var page = Backdrop(root, "PromotionCard", Color.FromHex("#000000c8"));
        var card = page.AddComponent<PromotionCard>();
        var box = Panel(page, "Box", Center, new Vector2(760, 480));
        box.GetComponent<UiImage>()!.Color = PanelColor.WithAlpha(1f);
        var tag = Panel(box, "Tag", TopLeft, new Vector2(130, 30), new Vector2(24, 22), Accent, 8f);
        Label(tag, "Text", "PROMOTION", 15f, Center, new Vector2(130, 30), color: AccentDark, bold: true).Shadow = false;
        var picture = box.CreateChild("Picture");
        picture.AddComponent<UiElement>().Place(Top, new Vector2(480, 270), new Vector2(0, 64));
        card.Picture = picture.AddComponent(new UiImage { CornerRadius = 12, RaycastTarget = false, PreserveAspect = true });
        card.Title = Label(box, "Title", "", 38f, Top, new Vector2(700, 50), new Vector2(0, 346), bold: true, color: Accent);
        card.Line = Label(box, "Line", "", 22f, Top, new Vector2(700, 34), new Vector2(0, 400), color: MutedText);
        card.CloseButton = Button(box, "Close", "", TopRight, new Vector2(48, 48), new Vector2(-16, 16), card.Close, Style.Secondary, "cross").Owner;
        // The badge has the same anchor, size and offset as the close button, so the two fill one
        // spot. The card holds both objects and can swap one for the other; move them together.
        var countdown = Panel(box, "Countdown", TopRight, new Vector2(48, 48), new Vector2(-16, 16), Secondary, 24f);
        card.CountdownBadge = countdown;
        card.Countdown = Label(countdown, "Seconds", "3", 24f, Center, new Vector2(48, 48), bold: true);
        page.SetActive(false);
        return card;
    }
}
