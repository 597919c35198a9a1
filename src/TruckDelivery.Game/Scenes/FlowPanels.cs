using System.Numerics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Ads;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Jobs;
using TruckDelivery.Game.Ui;
using static TruckDelivery.Game.Scenes.UiKit;

namespace TruckDelivery.Game.Scenes;

/// <summary>
/// Authors every panel the flow manager switches between, in every scene, and wires each
/// control to the operation it calls. The screen layouts decide which panels a scene shows.
/// </summary>
public static class FlowPanels
{
    public static readonly string[] CityNames = Content.WorldLayout.Cities.Select(c => c.Name).ToArray();

    public static PlayManager Build(GameScene scene, SceneObject manager)
    {
        // In the driving world the city map's choice starts before the flow manager, which spawns
        // the truck from it; in the menus it belongs to the map page and starts when that opens.
        var driving = scene.Name is SceneNames.PlayOne or SceneNames.TestTrack;
        var drivingMap = driving ? manager.AddComponent<MapSelection>() : null;
        var pm = manager.AddComponent<PlayManager>();
        pm.admanager = manager.AddComponent<AdManager>();
        var pages = manager.AddComponent<UIAnimation>();
        manager.AddComponent<BackButton>();
        pages.adManager = pm.admanager;
        var canvas = Canvas(scene, "Canvas");
        // A drive's HUD is laid out for 1280x720 and must fit whole in a window of any shape.
        if (driving) canvas.GetComponent<Canvas>()!.ScaleMode = CanvasScaleMode.Expand;
        var home = scene.Name switch { SceneNames.Home => 16, SceneNames.PlayOne => 1, _ => 0 };

        BuildGarageHome(pm, canvas, scene);
        BuildDrivingHud(pm, canvas);
        PageTweens.BuildSettingFade(pages, canvas);
        BuildPauseAndSettings(pm, canvas, home);
        BuildJobScreens(pm, canvas);
        BuildStoreAndInfo(pm, canvas, home);
        BuildTruckPanels(pm, canvas);
        BuildPrompts(pm, canvas, scene);
        BuildLoadingScreen(pm, canvas);

        // Everything starts hidden; the scene start lays out the first screen.
        foreach (var child in canvas.Transform.Children) child.Owner.SetActive(false);
        pm.TutorialPanel!.SetActive(scene.Name == SceneNames.PlayOne);
        BuildFades(pages, scene);
        PageTweens.Author(pages, pm, scene);
        AuthorMapPoints(drivingMap ?? pm.CityMapPanel!.AddComponent<MapSelection>(), pm);
        return pm;
    }

    // The two full-screen fades sit on their own canvas above every page and never take the pointer.
    private static void BuildFades(UIAnimation pages, GameScene scene)
    {
        var canvas = Canvas(scene, "FadeCanvas", sortOrder: 100);
        pages.FadePanel = Fade(canvas, "FadePanel", from: 1f, to: 0f);
        pages.FadePanelReverce = Fade(canvas, "FadePanelReverce", from: 0f, to: 1f);
    }

    private static UiTween Fade(SceneObject canvas, string name, float from, float to)
    {
        var panel = Backdrop(canvas, name, Color.FromHex("#05070c"));
        panel.AddComponent(new CanvasGroup { Alpha = from, BlocksRaycasts = false, Interactable = false });
        var tween = panel.AddComponent(new UiTween
        {
            Property = TweenProperty.Alpha,
            From = new Vector2(from, 0),
            To = new Vector2(to, 0),
            Duration = 0.75f,
            Ease = TweenEase.InOutSine,
        });
        panel.SetActive(false);
        return tween;
    }

    private static void BuildGarageHome(PlayManager pm, SceneObject canvas, GameScene scene)
    {
        var homeGarage = Group(canvas, "HomeGarage");
        pm.HomeGarage = homeGarage;
        Label(homeGarage, "GameTitle", "TRUCK DELIVERY", 56f, TopLeft, new Vector2(620, 80), new Vector2(40, 90), TextAnchor.MiddleLeft, Accent, bold: true);
        Label(homeGarage, "Tagline", "Haul cargo across four cities", 24f, TopLeft, new Vector2(620, 36), new Vector2(44, 160), TextAnchor.MiddleLeft, MutedText);
        var menu = Panel(homeGarage, "Menu", Right, new Vector2(320, 420), new Vector2(-40, 20));
        menu.GetComponent<UiElement>()!.Pivot = new Vector2(1, 0.5f);
        Button(menu, "PlayButton", "PLAY", Top, new Vector2(260, 70), new Vector2(0, 30), () => UIAnimation.instance!.GarageToModeSelect(), icon: "truck");
        Button(menu, "StoreButton", "STORE", Top, new Vector2(260, 60), new Vector2(0, 120), () => UIAnimation.instance!.GarageToStore(), Style.Secondary, "coin");
        Button(menu, "SettingsButton", "SETTINGS", Top, new Vector2(260, 60), new Vector2(0, 195), () => UIAnimation.instance!.GarageToSettings(), Style.Secondary, "settings");
        Button(menu, "InfoButton", "HOW TO PLAY", Top, new Vector2(260, 60), new Vector2(0, 270), () =>
        {
            pm.PanelSettings(11);
            // The overlay slides in each time it opens.
            if (pm.InfoPanelON) UIAnimation.instance!.InfoPanel?.Sample(0f);
            UIAnimation.instance!.InfoActive();
        }, Style.Secondary);
        Button(menu, "ExitButton", "EXIT", Top, new Vector2(260, 60), new Vector2(0, 345), () => UIAnimation.instance!.ExitOnButton(), Style.Danger, "cross");

        var middle = Group(canvas, "GarageMiddlePanel");
        pm.GarageMiddlePanel = middle;
        var plate = Panel(middle, "TruckPlate", BottomLeft, new Vector2(420, 90), new Vector2(40, -110), radius: 14f);
        Label(plate, "Caption", "IN YOUR GARAGE", 18f, TopLeft, new Vector2(380, 30), new Vector2(20, 10), TextAnchor.MiddleLeft, MutedText);
        Label(plate, "Hint", "Press PLAY to pick a city and drive", 22f, TopLeft, new Vector2(390, 36), new Vector2(20, 42), TextAnchor.MiddleLeft);

        var top = Panel(canvas, "ProfileTopPanel", Top, new Vector2(0, 64), Vector2.Zero, Secondary.WithAlpha(0.85f), 0f);
        var topRect = top.GetComponent<UiElement>()!;
        topRect.AnchorMin = new Vector2(0, 0);
        topRect.AnchorMax = new Vector2(1, 0);
        topRect.Pivot = new Vector2(0.5f, 0);
        topRect.SizeDelta = new Vector2(0, 64);
        pm.ProfileTopPanel = top;
        var avatar = top.CreateChild("PlayerImage");
        avatar.AddComponent<UiElement>().Place(Left, new Vector2(44, 44), new Vector2(16, 0), new Vector2(0, 0.5f));
        pm.PlayerImage = avatar.AddComponent(new UiImage { Color = Accent, CornerRadius = 22 });
        pm.PlayerNameText = Label(top, "PlayerName", PlayManager.GuestName, 24f, Left, new Vector2(400, 44), new Vector2(72, 0), TextAnchor.MiddleLeft);
        pm.PlayerNameText.Owner.GetComponent<UiElement>()!.Pivot = new Vector2(0, 0.5f);
        Icon(top, "CoinIcon", "coin", Right, new Vector2(40, 40), new Vector2(-190, 0), Gold).GetComponent<UiElement>()!.Pivot = new Vector2(1, 0.5f);
        pm.GoldText = Label(top, "GoldText", "0", 28f, Right, new Vector2(170, 44), new Vector2(-16, 0), TextAnchor.MiddleLeft, Gold, bold: true);
        pm.GoldText.Owner.GetComponent<UiElement>()!.Pivot = new Vector2(1, 0.5f);

        var bottom = Group(canvas, "ProfileBottomPanel");
        pm.ProfileBottomPanel = bottom;
        pm.VersionText = Label(bottom, "VersionText", "Version", 18f, BottomRight, new Vector2(300, 30), new Vector2(-16, -10), TextAnchor.MiddleRight, MutedText);
        Button(bottom, "MoreGames", "MORE GAMES", BottomLeft, new Vector2(220, 48), new Vector2(40, -24), () => pm.MoreGames(GameLinks.Current.DeveloperPage), Style.Secondary, "star");

        var map = Backdrop(canvas, "CityMapPanel", Color.FromHex("#0e1420f2"));
        pm.CityMapPanel = map;
        Title(map, "CHOOSE YOUR CITY");
        // A sketch of the country: the cities where they lie, joined by the highway ring and its cross.
        var land = Panel(map, "Country", Center, new Vector2(880, 440), new Vector2(0, 20), Color.FromHex("#1d2e24"), 22f);
        land.GetComponent<UiImage>()!.RaycastTarget = false;
        Vector2 OnMap(Vector3 world) => new(-290f + 580f * world.X / Content.WorldLayout.CitySpacing, 140f - 280f * world.Z / Content.WorldLayout.CitySpacing);
        foreach (var (a, b) in new[] { (0, 1), (2, 3), (0, 2), (1, 3) })
        {
            MapRoad(land, OnMap(Content.WorldLayout.Cities[a].Center), OnMap(Content.WorldLayout.Cities[b].Center));
        }
        MapRoad(land, new Vector2(0, -140), new Vector2(0, 140));
        MapRoad(land, new Vector2(-290, 0), new Vector2(290, 0));
        for (var point = 0; point < 4; point++)
        {
            var p = point;
            var city = MapSelection.CityOf(point) ?? 0;
            var card = Button(land, "MapPoint" + point, CityNames[city], Center, new Vector2(250, 104), OnMap(Content.WorldLayout.Cities[city].Center), () =>
            {
                (map.GetComponent<MapSelection>() ?? pm.Owner.GetComponent<MapSelection>())!.SelectPoint(p);
                pm.SceneTwo();
            }, Style.Secondary);
            if (card.Owner.Transform.Find("Caption")?.Owner.GetComponent<UiElement>() is { } caption) caption.AnchoredPosition = new Vector2(14, -18);
            Icon(card.Owner, "Pin", "pin", Left, new Vector2(30, 30), new Vector2(18, -18), Accent).GetComponent<UiElement>()!.Pivot = new Vector2(0, 0.5f);
            Label(card.Owner, "Tagline", CityTaglines[city], 16f, Center, new Vector2(230, 24), new Vector2(0, 14), color: MutedText);
        }
        // Back to the mode page the map was opened from.
        Button(map, "Back", "BACK", Bottom, new Vector2(200, 60), new Vector2(0, -40), () => UIAnimation.instance!.ModeSelectNum(0), Style.Secondary, "arrow-left");
    }

    private static readonly string[] CityTaglines = ["Docks and office towers", "Desert trading town", "Timber country", "White town by the sea"];

    /// <summary>A highway on the city map, drawn as a bar between two map points.</summary>
    private static void MapRoad(SceneObject land, Vector2 from, Vector2 to)
    {
        var horizontal = MathF.Abs(to.X - from.X) > MathF.Abs(to.Y - from.Y);
        var size = horizontal ? new Vector2(MathF.Abs(to.X - from.X), 10f) : new Vector2(10f, MathF.Abs(to.Y - from.Y));
        var road = Panel(land, "Highway", Center, size, (from + to) / 2f, Color.FromHex("#4a5263"), 5f);
        road.GetComponent<UiImage>()!.RaycastTarget = false;
    }

    /// <summary>A badge on each map point that marks the chosen one.</summary>
    private static void AuthorMapPoints(MapSelection selection, PlayManager pm)
    {
        selection.Selected = MarkSprite(Accent, "map point selected");
        selection.UnSelected = MarkSprite(MutedText.WithAlpha(0.35f), "map point");
        var images = new List<UiImage>();
        for (var point = 0; point < 4; point++)
        {
            var button = pm.CityMapPanel!.Transform.Find("Country")?.Find("MapPoint" + point);
            if (button == null) continue;
            // A bar under the city's name: lit on the chosen point.
            var badge = button.Owner.CreateChild("Mark");
            badge.AddComponent<UiElement>().Place(Bottom, new Vector2(150, 8), new Vector2(0, -16));
            images.Add(badge.AddComponent(new UiImage { Sprite = selection.UnSelected, RaycastTarget = false }));
        }
        selection.MapPoint = images.ToArray();
    }

    private static Sprite MarkSprite(Color color, string name)
    {
        var texture = new Texture2D(4, 4, name);
        texture.Fill(color);
        texture.Apply();
        return new Sprite(texture, name);
    }

    private static void BuildDrivingHud(PlayManager pm, SceneObject canvas)
    {
        var hud = Group(canvas, "PlayPanel");
        pm.PlayPanel = hud;
        Button(hud, "PauseButton", "", TopRight, new Vector2(64, 64), new Vector2(-16, 16), () =>
        {
            // The settings open on the mode the truck steers by; the wheel goes while they are up.
            pm.SetControlsFoucus();
            pm.HideSteer();
            NewUIManager.instance?.PausePannel();
            UIAnimation.instance!.GarageToSettings();
        }, Style.Secondary, "pause");
        // The left column, top down: distance, fuel, cargo, minimap, its MAP and RESET buttons.
        Button(hud, "ResetTruck", "RESET", TopLeft, new Vector2(100, 40), new Vector2(116, 374), pm.RetryTransform, Style.Secondary);
        var speedBox = Panel(hud, "SpeedBox", BottomRight, new Vector2(220, 110), new Vector2(-24, -24));
        pm.SpeedText = Label(speedBox, "SpeedText", "0 Km/h", 40f, Center, new Vector2(200, 60), new Vector2(0, -8), bold: true);
        Label(speedBox, "Unit", "SPEED", 16f, Bottom, new Vector2(200, 24), new Vector2(0, -10), color: MutedText);
        var distanceBox = Panel(hud, "DistanceBox", TopLeft, new Vector2(260, 56), new Vector2(16, 16), radius: 12f);
        pm.DistaceText = Label(distanceBox, "DistaceText", "", 22f, Center, new Vector2(240, 44));
        distanceBox.AddComponent(new BlankReadoutHint
        {
            Readout = pm.DistaceText,
            Hint = Label(distanceBox, "NoJobHint", "No job: find a depot", 18f, Center, new Vector2(240, 44), color: MutedText),
        });
        pm.FuelSlider = Slider(hud, "FuelSlider", TopLeft, new Vector2(200, 16), new Vector2(76, 82), 0f, 100f, 0f, handle: false);
        // The gauge's value is the fuel burnt so far, so the track is the fuel and the fill eats it.
        pm.FuelSlider.TrackColor = Accent;
        pm.FuelSlider.FillColor = new Color(0.15f, 0.16f, 0.2f, 0.9f);
        var fuelLabel = Label(hud, "FuelLabel", "FUEL", 16f, TopLeft, new Vector2(56, 20), new Vector2(16, 80), TextAnchor.MiddleLeft, MutedText).Owner;
        pm.GFI = Label(hud, "GFI", "D", 30f, BottomRight, new Vector2(60, 60), new Vector2(-260, -40), bold: true, color: Good).Owner;
        pm.GBI = Label(hud, "GBI", "R", 30f, BottomRight, new Vector2(60, 60), new Vector2(-260, -40), bold: true, color: Danger).Owner;
        pm.GearBack = pm.GBI;
        pm.GearForward = pm.GFI;
        // The view check brings these gauges back after a view that hid them.
        var lamps = Group(hud, "Meter5");
        pm.LeftIn = Lamp(lamps, "LeftIn", "arrow-left", Top, new Vector2(-100, 16), Good);
        pm.RightIn = Lamp(lamps, "RightIn", "arrow-right", Top, new Vector2(100, 16), Good);
        pm.HeadLight_On_UI = Lamp(lamps, "HeadLight_On_UI", "star", Top, new Vector2(-50, 16), Color.FromHex("#6fc3ff"));
        pm.EngineStart_UI = Lamp(lamps, "EngineStart_UI", "gear", Top, new Vector2(0, 16), Accent);
        pm.HandBrake_UI = Lamp(lamps, "HandBrake_UI", "cross", Top, new Vector2(50, 16), Danger);
        // Dark until the truck's state lights them: lights off, parking brake free, no indicator.
        foreach (var lamp in new[] { pm.LeftIn, pm.RightIn, pm.HeadLight_On_UI, pm.EngineStart_UI, pm.HandBrake_UI })
        {
            lamp.GetComponent<UiImage>()!.Enabled = false;
            var socket = lamp.CreateChild("Socket");
            socket.AddComponent<UiElement>().Stretch(-3, -3, -3, -3);
            socket.AddComponent(new UiImage { Color = Color.Clear, BorderWidth = 2f, BorderColor = MutedText.WithAlpha(0.35f), CornerRadius = 23f, RaycastTarget = false });
        }
        pm.Meter1 = speedBox;
        pm.Meter2 = distanceBox;
        pm.Meter3 = pm.FuelSlider.Owner;
        pm.Meter4 = fuelLabel;
        pm.Meter5 = lamps;
        pm.QualityPanel = Panel(hud, "QualityPanel", TopLeft, new Vector2(260, 50), new Vector2(16, 108), radius: 12f);
        Label(pm.QualityPanel, "Caption", "CARGO", 16f, Left, new Vector2(70, 30), new Vector2(12, 0), TextAnchor.MiddleLeft, MutedText).Owner.GetComponent<UiElement>()!.Pivot = new Vector2(0, 0.5f);
        pm.GoodsDamageSlider = Slider(pm.QualityPanel, "GoodsDamageSlider", Right, new Vector2(160, 16), new Vector2(-14, 0), 0f, 100f, 100f, handle: false);
        pm.GoodsDamageSlider.Owner.GetComponent<UiElement>()!.Pivot = new Vector2(1, 0.5f);

        var timer = Panel(canvas, "TimerPanel", Top, new Vector2(200, 56), new Vector2(0, 64), radius: 12f);
        pm.TimerPanel = timer;
        Label(timer, "timetex", "00:00", 30f, Center, new Vector2(190, 50), bold: true).Owner.Tag = "timetex";

        var miniMap = Panel(canvas, "MiniMap", TopLeft, new Vector2(200, 200), new Vector2(16, 166), Color.FromHex("#0b1018d0"), 16f);
        pm.MiniMap = miniMap;
        // The corner layout's anchors, which the map returns to from full screen.
        pm.MapMin = pm.MapMax = TopLeft;
        var map = miniMap.CreateChild("Map");
        map.AddComponent<UiElement>().Stretch(6, 6, 6, 6);
        map.AddComponent(new UiImage { RaycastTarget = false });
        map.AddComponent(new MiniMap { ViewSize = 420f });
        pm.MinMapObj = Group(canvas, "MinMapObj");
        pm.MiniButton = Button(canvas, "MiniButton", "MAP", TopLeft, new Vector2(90, 40), new Vector2(16, 374), pm.MapClick, Style.Secondary).Owner;

        var fine = Panel(canvas, "FinePanel", Top, new Vector2(460, 120), new Vector2(0, 140));
        pm.FinePanel = fine;
        Label(fine, "Title", "SPEEDING FINE", 26f, Top, new Vector2(440, 40), new Vector2(0, 10), color: Danger, bold: true);
        pm.SpeedFineText = Label(fine, "SpeedFineText", "", 20f, Bottom, new Vector2(440, 60), new Vector2(0, -10));
        pm.GoodsFineText = pm.SpeedFineText;
        Button(fine, "Close", "", TopRight, new Vector2(40, 40), new Vector2(-8, 8), pm.CloseFinePanel, Style.Secondary, "cross");
        fine.AddComponent<RoadRules.FinePanelTimer>();

        JobPanels.BuildGoodsInfo(pm, canvas);
    }

    private static void BuildPauseAndSettings(PlayManager pm, SceneObject canvas, int homeLayout)
    {
        var pause = Backdrop(canvas, "PausePanel", Color.FromHex("#00000080"));
        pm.PausePanel = pause;
        var box = Panel(pause, "Box", Left, new Vector2(340, 440), new Vector2(40, 0));
        box.GetComponent<UiElement>()!.Pivot = new Vector2(0, 0.5f);
        Title(box, "PAUSED");
        GoldChip(box, "Gold", Top, new Vector2(0, 76));
        Button(box, "Continue", "CONTINUE", Top, new Vector2(270, 64), new Vector2(0, 130), () =>
        {
            UIAnimation.instance!.SettingsToGarage();
            NewUIManager.instance?.ContinuePauseButton();
        }, Style.Good, "play");
        Button(box, "Retry", "RETRY", Top, new Vector2(270, 60), new Vector2(0, 210), pm.Retry, Style.Secondary);
        Button(box, "Home", "HOME", Top, new Vector2(270, 60), new Vector2(0, 285), pm.RestartHome, Style.Secondary, "home");
        Button(box, "Garage", "SHOWROOM", Top, new Vector2(270, 60), new Vector2(0, 360), pm.SceneThree, Style.Secondary, "truck");

        // In a drive the pause box takes the left of the screen and the settings the right, a size
        // smaller, with the truck in sight between them; elsewhere the settings sit in the middle.
        var settings = Panel(canvas, "SettingPanel", Center, new Vector2(640, 470));
        if (InDrive(canvas)) BesideTheTruck(settings, 0.8f);
        pm.SettingPanel = settings;
        Title(settings, "SETTINGS");
        Label(settings, "EffectLabel", "Effects", 24f, TopLeft, new Vector2(160, 40), new Vector2(40, 90), TextAnchor.MiddleLeft);
        pm.EffectSlider = Slider(settings, "EffectSlider", TopLeft, new Vector2(360, 24), new Vector2(230, 98), 0f, 1f, 1f);
        Label(settings, "MusicLabel", "Music", 24f, TopLeft, new Vector2(160, 40), new Vector2(40, 150), TextAnchor.MiddleLeft);
        pm.MusicSlider = Slider(settings, "MusicSlider", TopLeft, new Vector2(360, 24), new Vector2(230, 158), 0f, 1f, 0.6f);
        Label(settings, "SteeringLabel", "Steering", 24f, TopLeft, new Vector2(160, 40), new Vector2(40, 215), TextAnchor.MiddleLeft);
        var steering = pm.Owner.AddComponent<SteeringSettings>();
        pm.SteerOn = SteeringChoice(steering, settings, "Wheel", 0, SteeringSettings.WheelLayout);
        pm.TouchOn = SteeringChoice(steering, settings, "Buttons", 1, SteeringSettings.ButtonsLayout);
        pm.AccelerometerOn = SteeringChoice(steering, settings, "Tilt", 2, SteeringSettings.TiltLayout);
        // The drive starts on the buttons unless the save remembers the wheel.
        pm.SteerOn.SetActive(false);
        pm.AccelerometerOn.SetActive(false);
        Label(settings, "SteeringHint", "The wheel and tilt need a touch screen or a tilting pad; the keyboard always steers.", 16f, TopLeft,
            new Vector2(560, 26), new Vector2(40, 286), TextAnchor.MiddleLeft, MutedText);
        Button(settings, "RateUs", "RATE US", BottomLeft, new Vector2(170, 50), new Vector2(40, -92), () => pm.RatePrompt(true), Style.Secondary, "star");
        Button(settings, "ResetSave", "RESET PROGRESS", BottomLeft, new Vector2(240, 50), new Vector2(40, -30), () => pm.ResetPromptActive(true), Style.Danger);
        pm.SettingBack = Button(settings, "SettingBack", "BACK", BottomRight, new Vector2(180, 56), new Vector2(-40, -28), () => UIAnimation.instance!.SettingsToGarage(), Style.Secondary, "arrow-left").Owner;

        // The menus carry their own music; in a drive the truck's sound manager has the horn.
        if (canvas.Scene.Name != SceneNames.PlayOne && canvas.Scene.Name != SceneNames.TestTrack)
        {
            var music = canvas.Scene.CreateObject("Music");
            var source = music.AddComponent(new Engine.Audio.AudioSource { Clip = Vehicle.SoundClips.MenuMusic, Group = Engine.Audio.AudioGroup.Music, Loop = true, PlayOnAwake = true, Volume = pm.MusicSlider.Value });
            music.AddComponent(new Vehicle.SoundManager { makeHorn = false, BGMusic = source });
        }
    }

    private static SceneObject SteeringChoice(SteeringSettings steering, SceneObject settings, string caption, int index, int layout)
    {
        var button = Button(settings, caption + "Choice", caption.ToUpperInvariant(), TopLeft, new Vector2(122, 50), new Vector2(230 + index * 130, 210),
            () => steering.Choose(layout), Style.Secondary);
        var highlight = button.Owner.CreateChild(caption + "On");
        highlight.AddComponent<UiElement>().Stretch(-4, -4, -4, -4);
        highlight.AddComponent(new UiImage { Color = Color.Clear, BorderWidth = 4f, BorderColor = Accent, CornerRadius = 18f, RaycastTarget = false });
        return highlight;
    }

    private static void BuildJobScreens(PlayManager pm, SceneObject canvas)
    {
        JobPanels.BuildJobBoard(pm, canvas);

        pm.TimeOutPanel = StoppedScreen(pm, canvas, "TimeOutPanel", "TIME OUT", "The delivery ran out of time.", "MORE TIME", () => RewardGrants.Grant(RewardGrants.MoreTime));
        pm.GoodsPanel = StoppedScreen(pm, canvas, "GoodsPanel", "CARGO DESTROYED", "Too many hits: the goods are ruined.", "REPAIR CARGO", () => RewardGrants.Grant(RewardGrants.CargoRepair));

        JobPanels.BuildCompletePage(pm, canvas);
    }

    /// <summary>A screen that stops the job: its message, a way to carry on (a reward), retry and home.</summary>
    private static SceneObject StoppedScreen(PlayManager pm, SceneObject canvas, string name, string title, string message, string carryOn, Action carryOnGrant)
    {
        var screen = Backdrop(canvas, name, Dim);
        var box = PromptBox(screen, new Vector2(520, 360));
        Title(box, title);
        Label(box, "Message", message, 24f, Top, new Vector2(500, 40), new Vector2(0, 90));
        Button(box, "CarryOn", carryOn, Top, new Vector2(300, 60), new Vector2(0, 160), carryOnGrant, Style.Good);
        Button(box, "Retry", "RETRY", BottomLeft, new Vector2(200, 56), new Vector2(50, -30), pm.Retry, Style.Secondary);
        Button(box, "Home", "HOME", BottomRight, new Vector2(200, 56), new Vector2(-50, -30), pm.RestartHome, Style.Secondary, "home");
        return screen;
    }

    private static void BuildStoreAndInfo(PlayManager pm, SceneObject canvas, int homeLayout)
    {
        var store = Panel(canvas, "StorePanel", Center, new Vector2(820, 500), new Vector2(0, 24));
        pm.StorePanel = store;
        Title(store, "STORE");
        GoldChip(store, "Gold", TopRight, new Vector2(-24, 20)).GetComponent<UiElement>()!.Pivot = new Vector2(1, 0);
        Label(store, "Offer", "Watch a short video for free coins, or earn them by delivering cargo.", 22f, Top, new Vector2(760, 36), new Vector2(0, 84), color: MutedText);
        // Reward kinds of the rewarded video: 0 → 200 coins, 1 → 500, 6 → 1000.
        (int Coins, int Kind)[] packs = [(200, 0), (500, 1), (1000, 6)];
        for (var i = 0; i < packs.Length; i++)
        {
            var (coins, kind) = packs[i];
            var card = Panel(store, "Pack" + coins, Top, new Vector2(220, 230), new Vector2(-245 + i * 245, 136), Secondary.WithAlpha(0.55f), 16f);
            Icon(card, "Coin", "coin", Top, new Vector2(74, 74), new Vector2(0, 20), Gold);
            Label(card, "Amount", coins.ToString(System.Globalization.CultureInfo.InvariantCulture), 40f, Top, new Vector2(200, 50), new Vector2(0, 100), color: Gold, bold: true);
            Label(card, "Unit", "COINS", 16f, Top, new Vector2(200, 22), new Vector2(0, 146), color: MutedText);
            Button(card, "Watch", "FREE", Bottom, new Vector2(170, 46), new Vector2(0, -14), () =>
            {
                pm.Runtime.Prefs.SetInt(SaveKeys.BtnIndex, kind);
                // No rewarded-video service on this platform yet: say so instead of granting.
                pm.NoAdNotificationActive(true);
            }, Style.Good, "play");
        }
        if (canvas.Scene.Name == SceneNames.Garage)
            Button(store, "Showroom", "SHOWROOM", BottomLeft, new Vector2(240, 56), new Vector2(30, -24), pm.SceneThree, Style.Primary, "truck");
        Button(store, "Close", "BACK", BottomRight, new Vector2(180, 56), new Vector2(-30, -24), () => UIAnimation.instance!.StoreToGarage(), Style.Secondary, "arrow-left");

        // Between the home screen's tagline and its garage card, clear of both.
        var info = Panel(canvas, "InfoPanel", TopLeft, new Vector2(540, 250), new Vector2(40, 208));
        pm.InfoPanel = info;
        Title(info, "HOW TO PLAY");
        Label(info, "Text",
            "Drive to a job depot, accept a job, couple the trailer at the pickup and deliver it before the clock runs out.\n\n" +
            "W/S or arrows: gas and brake   A/D: steer   Space: handbrake   I: engine   C: camera",
            20f, Top, new Vector2(490, 160), new Vector2(0, 76), TextAnchor.UpperLeft);
        // The same flip of the overlay as the HOW TO PLAY button and the back key.
        Button(info, "Close", "", TopRight, new Vector2(44, 44), new Vector2(-12, 12), () => pm.PanelSettings(11), Style.Secondary, "cross");
    }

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

    private static void BuildPrompts(PlayManager pm, SceneObject canvas, GameScene scene)
    {
        var exit = Backdrop(canvas, "ExitPanel", Dim);
        pm.ExitPanel = exit;
        var eBox = PromptBox(exit, new Vector2(480, 260));
        Title(eBox, "LEAVE THE GAME?");
        Button(eBox, "Yes", "EXIT", BottomLeft, new Vector2(180, 60), new Vector2(40, -36), pm.QuitGame, Style.Danger);
        Button(eBox, "No", "STAY", BottomRight, new Vector2(180, 60), new Vector2(-40, -36), pm.ExitToGame, Style.Good);

        var mode = Backdrop(canvas, "ModeSelectPanel", Color.FromHex("#0e1420e6"));
        pm.ModeSelectPanel = mode;
        Title(mode, "SELECT MODE");
        ModeCard(Button(mode, "JobMode", "DELIVERY JOBS", Center, new Vector2(320, 160), new Vector2(-190, 0), () => UIAnimation.instance!.ModeSelectNum(1)),
            "truck", AccentDark);
        // No advertisement stands between the player and free drive on the desktop.
        ModeCard(Button(mode, "FreeMode", "FREE DRIVE", Center, new Vector2(320, 160), new Vector2(190, 0), () =>
        {
            UIAnimation.instance!.ModeSelectNum(2);
            UIAnimation.instance!.FreeModeSelected();
        }, Style.Secondary), "star", Text);
        Button(mode, "Back", "BACK", Bottom, new Vector2(200, 60), new Vector2(0, -40), () => UIAnimation.instance!.ModeSelectActive(false), Style.Secondary, "arrow-left");

        var rate = Backdrop(canvas, "RateUsPanel", Dim);
        pm.RateUsPanel = rate;
        var rBox = PromptBox(rate, new Vector2(520, 330));
        Title(rBox, "ENJOYING THE DRIVE?");
        Label(rBox, "Ask", "Tap the stars to rate Truck Delivery", 22f, Top, new Vector2(480, 32), new Vector2(0, 74), color: MutedText);
        var stars = rate.AddComponent<RateUs>();
        stars.stars = Enumerable.Range(0, 5).Select(i =>
        {
            var star = Button(rBox, "Star" + (i + 1), "", Center, new Vector2(72, 72), new Vector2(-164 + i * 82, -2), () => pm.EnableStars(i + 1), Style.Secondary);
            // The button face is the star itself.
            var image = star.Owner.GetComponent<UiImage>()!;
            image.Icon = "star";
            image.Color = stars.blankStar.Color;
            star.PressedTint = new Color(1.25f, 1.25f, 1.25f);
            return star.Owner;
        }).ToArray();
        Button(rBox, "Later", "LATER", BottomLeft, new Vector2(200, 56), new Vector2(50, -28), () => pm.RateUsPanel!.SetActive(false), Style.Secondary);
        Button(rBox, "Send", "RATE", BottomRight, new Vector2(200, 56), new Vector2(-50, -28), () => pm.RatePrompt(false), Style.Primary, "check");

        pm.ResetPrompt = Backdrop(canvas, "ResetPrompt", Dim);
        var resetBox = PromptBox(pm.ResetPrompt, new Vector2(480, 270));
        Title(resetBox, "RESET PROGRESS?");
        Label(resetBox, "Message", "Coins, trucks and unlocked jobs are lost for good.", 21f, Top, new Vector2(440, 60), new Vector2(0, 76), color: MutedText);
        Button(resetBox, "Reset", "RESET", BottomLeft, new Vector2(180, 60), new Vector2(40, -30), pm.ResetConfirmed, Style.Danger);
        Button(resetBox, "Cancel", "CANCEL", BottomRight, new Vector2(180, 60), new Vector2(-40, -30), () => pm.ResetPromptActive(false), Style.Good);

        var noCoin = Backdrop(canvas, "NoCoinPromptPanel", Dim);
        pm.NoCoinPromptPanel = noCoin;
        var nBox = PromptBox(noCoin, new Vector2(500, 270));
        Title(nBox, "NOT ENOUGH COINS");
        Icon(nBox, "Coin", "coin", Top, new Vector2(54, 54), new Vector2(0, 74), Gold);
        Label(nBox, "Message", "Deliver cargo or visit the store to earn more.", 21f, Top, new Vector2(460, 30), new Vector2(0, 136), color: MutedText);
        Button(nBox, "Store", "STORE", BottomLeft, new Vector2(180, 56), new Vector2(50, -26), () =>
        {
            pm.NoCoinPromptPanel!.SetActive(false);
            pm.PanelSettings(10);
        }, Style.Good, "coin");
        Button(nBox, "Ok", "OK", BottomRight, new Vector2(180, 56), new Vector2(-50, -26), () => pm.NoCoinPromptPanel!.SetActive(false), Style.Secondary);

        pm.DoublePrompt = Backdrop(canvas, "DoublePrompt", Dim);
        var doublePrompt = PromptBox(pm.DoublePrompt, new Vector2(480, 240));
        Title(doublePrompt, "DOUBLE YOUR PAY?");
        Button(doublePrompt, "No", "NO THANKS", Bottom, new Vector2(200, 56), new Vector2(0, -26), () => pm.DoublePromptActive(false), Style.Secondary);

        pm.FreeCoinPrompt = Backdrop(canvas, "FreeCoinPrompt", Dim);
        var freeCoin = PromptBox(pm.FreeCoinPrompt, new Vector2(480, 240));
        Title(freeCoin, "FREE COINS");
        Button(freeCoin, "Close", "CLOSE", Bottom, new Vector2(160, 56), new Vector2(0, -26), () => pm.FreeCoinPromptActive(false), Style.Secondary);

        pm.NoAdNotification = Backdrop(canvas, "NoAdNotification", Dim);
        var noAd = PromptBox(pm.NoAdNotification, new Vector2(480, 220));
        Title(noAd, "NO VIDEO AVAILABLE");
        Label(noAd, "Message", "Try again later.", 21f, Top, new Vector2(440, 30), new Vector2(0, 80), color: MutedText);
        Button(noAd, "Close", "OK", Bottom, new Vector2(160, 56), new Vector2(0, -26), () => pm.NoAdNotificationActive(false));

        // Tutorial overlays: shown by the scene's first state, hidden once the player gets going.
        var tutorial = Group(canvas, "TutorialPanel");
        pm.TutorialPanel = tutorial;
        pm.StartTut = Label(tutorial, "StartTut", "Press I to start the engine", 26f, Center, new Vector2(600, 40), new Vector2(0, -120)).Owner;
        pm.AcceleratorTut = Label(tutorial, "AcceleratorTut", "Hold W to drive", 26f, Center, new Vector2(600, 40), new Vector2(0, -80)).Owner;
        pm.TrailerTut = Label(tutorial, "TrailerTut", "Back into the trailer to couple it", 26f, Center, new Vector2(600, 40), new Vector2(0, -40)).Owner;
        pm.MapTut = Label(tutorial, "MapTut", "Follow the route on the map", 26f, Center, new Vector2(600, 40), new Vector2(0, 0)).Owner;
        pm.NewTut = Label(tutorial, "NewTut", "Find a job depot to take a job", 26f, Center, new Vector2(600, 40), new Vector2(0, 40)).Owner;

        // The splash greets the first scene of a run, over everything else of the page.
        if (scene.Name == SceneNames.Garage)
        {
            var splash = Backdrop(canvas, "SplashScreen", Color.FromHex("#070a12d8"));
            var card = Panel(splash, "Card", Center, new Vector2(620, 330), Vector2.Zero);
            Icon(card, "Truck", "truck", Top, new Vector2(150, 90), new Vector2(0, 28), Accent);
            Label(card, "Title", "TRUCK DELIVERY", 52f, Top, new Vector2(580, 64), new Vector2(0, 124), color: Accent, bold: true);
            Label(card, "Tagline", "Haul cargo across four cities", 22f, Top, new Vector2(580, 30), new Vector2(0, 190), color: MutedText);
            var bar = Slider(card, "Progress", Bottom, new Vector2(440, 10), new Vector2(0, -84), 0f, 1f, 0f, handle: false);
            var prompt = pm.Owner.AddComponent(new SpleshPrompt { splashScreen = splash });
            bar.Owner.AddComponent(new SplashProgress { prompt = prompt });
            Button(card, "Skip", "SKIP", Bottom, new Vector2(150, 46), new Vector2(0, -22), prompt.Nothanks, Style.Secondary, "arrow-right");
        }
    }

    /// <summary>A mode button as a card: its picture above its caption.</summary>
    private static void ModeCard(UiButton button, string icon, Color color)
    {
        Icon(button.Owner, "Icon", icon, Top, new Vector2(76, 76), new Vector2(0, 18), color);
        if (button.Owner.Transform.Find("Caption")?.Owner.GetComponent<UiElement>() is { } caption)
            caption.AnchoredPosition = new Vector2(0, 40);
    }

    private static void BuildLoadingScreen(PlayManager pm, SceneObject canvas)
    {
        var loading = Backdrop(canvas, "LoadingScreen", Color.FromHex("#0b0f18"));
        pm.LoadingScreen = loading;
        // The first three children are the progress marks.
        for (var i = 0; i < 3; i++)
        {
            var mark = loading.CreateChild("Mark" + (i + 1));
            mark.AddComponent<UiElement>().Place(Center, new Vector2(28, 28), new Vector2(-50 + i * 50, 60));
            mark.AddComponent(new UiImage { Color = Accent, CornerRadius = 14 });
        }
        Label(loading, "Caption", "LOADING", 40f, Center, new Vector2(400, 60), new Vector2(0, -10), bold: true);
        Icon(loading, "Truck", "truck", Center, new Vector2(120, 70), new Vector2(0, -100), Accent);
    }
}
