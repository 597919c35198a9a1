using System.Numerics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Ui;
using static TruckDelivery.Game.Scenes.UiKit;

namespace TruckDelivery.Game.Scenes;

// The driving HUD: readouts, gauges, lamps, timer, minimap and the fine pop-up.
public static partial class FlowPanels
{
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
        // The left column, top down: distance, fuel, cargo, minimap, its MAP and RESET buttons. Each
        // is given how far in it sits; the column below sets how far down.
        var resetTruck = Button(hud, "ResetTruck", "RESET", TopLeft, new Vector2(100, 40), new Vector2(116, 0), pm.RetryTransform, Style.Secondary).Owner;
        var speedBox = Panel(hud, "SpeedBox", BottomRight, new Vector2(220, 110), new Vector2(-24, -24));
        pm.SpeedText = Label(speedBox, "SpeedText", "0 Km/h", 40f, Center, new Vector2(200, 60), new Vector2(0, -8), bold: true);
        Label(speedBox, "Unit", "SPEED", 16f, Bottom, new Vector2(200, 24), new Vector2(0, -10), color: MutedText);
        var distanceBox = Panel(hud, "DistanceBox", TopLeft, new Vector2(260, 56), new Vector2(16, 0), radius: 12f);
        pm.DistaceText = Label(distanceBox, "DistaceText", "", 22f, Center, new Vector2(240, 44));
        distanceBox.AddComponent(new BlankReadoutHint
        {
            Readout = pm.DistaceText,
            Hint = Label(distanceBox, "NoJobHint", "No job: find a depot", 18f, Center, new Vector2(240, 44), color: MutedText),
        });
        pm.FuelSlider = Slider(hud, "FuelSlider", TopLeft, new Vector2(200, 16), new Vector2(76, 0), 0f, 100f, 0f, handle: false);
        // The gauge's value is the fuel burnt so far, so the track is the fuel and the fill eats it.
        pm.FuelSlider.TrackColor = Accent;
        pm.FuelSlider.FillColor = new Color(0.15f, 0.16f, 0.2f, 0.9f);
        var fuelLabel = Label(hud, "FuelLabel", "FUEL", 16f, TopLeft, new Vector2(56, 20), new Vector2(16, 0), TextAnchor.MiddleLeft, MutedText).Owner;
        pm.GFI = Label(hud, "GFI", "D", 30f, BottomRight, new Vector2(60, 60), new Vector2(-260, -40), bold: true, color: Good).Owner;
        pm.GBI = Label(hud, "GBI", "R", 30f, BottomRight, new Vector2(60, 60), new Vector2(-260, -40), bold: true, color: Danger).Owner;
        pm.GearBack = pm.GBI;
        pm.GearForward = pm.GFI;
        // The view check brings these gauges back after a view that hid them.
        var lamps = Group(hud, "Meter5");
        pm.LeftIn = Lamp(lamps, "LeftIn", "arrow-left", Top, new Vector2(0, 16), Good);
        pm.RightIn = Lamp(lamps, "RightIn", "arrow-right", Top, new Vector2(0, 16), Good);
        pm.HeadLight_On_UI = Lamp(lamps, "HeadLight_On_UI", "star", Top, new Vector2(0, 16), Color.FromHex("#6fc3ff"));
        pm.EngineStart_UI = Lamp(lamps, "EngineStart_UI", "gear", Top, new Vector2(0, 16), Accent);
        pm.HandBrake_UI = Lamp(lamps, "HandBrake_UI", "cross", Top, new Vector2(0, 16), Danger);
        // In a row across the top middle, the indicators at its ends.
        var lampRow = UiStack.Across(from: 0, gap: 10);
        foreach (var lamp in new[] { pm.LeftIn, pm.HeadLight_On_UI, pm.EngineStart_UI, pm.HandBrake_UI, pm.RightIn }) lampRow.Add(lamp);
        lampRow.Center();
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
        pm.QualityPanel = Panel(hud, "QualityPanel", TopLeft, new Vector2(260, 50), new Vector2(16, 0), radius: 12f);
        Label(pm.QualityPanel, "Caption", "CARGO", 16f, Left, new Vector2(70, 30), new Vector2(12, 0), TextAnchor.MiddleLeft, MutedText);
        pm.GoodsDamageSlider = Slider(pm.QualityPanel, "GoodsDamageSlider", Right, new Vector2(160, 16), new Vector2(-14, 0), 0f, 100f, 100f, handle: false);

        var timer = Panel(canvas, "TimerPanel", Top, new Vector2(200, 56), new Vector2(0, 64), radius: 12f);
        pm.TimerPanel = timer;
        Label(timer, "timetex", "00:00", 30f, Center, new Vector2(190, 50), bold: true).Owner.Tag = "timetex";

        var miniMap = Panel(canvas, "MiniMap", TopLeft, new Vector2(200, 200), new Vector2(16, 0), Color.FromHex("#0b1018d0"), 16f);
        pm.MiniMap = miniMap;
        // The corner layout's anchors, which the map returns to from full screen.
        pm.MapMin = pm.MapMax = TopLeft;
        var map = miniMap.CreateChild("Map");
        map.AddComponent<UiElement>().Stretch(6, 6, 6, 6);
        map.AddComponent(new UiImage { RaycastTarget = false });
        map.AddComponent(new MiniMap { ViewSize = 420f });
        pm.MinMapObj = Group(canvas, "MinMapObj");
        pm.MiniButton = Button(canvas, "MiniButton", "MAP", TopLeft, new Vector2(90, 40), new Vector2(16, 0), pm.MapClick, Style.Secondary).Owner;

        var column = UiStack.Down(from: 16, gap: 8);
        column.Add(distanceBox);
        column.Add(fuelLabel, pm.FuelSlider.Owner);
        column.Add(pm.QualityPanel);
        column.Add(miniMap);
        column.Add(pm.MiniButton, resetTruck);

        var fine = Panel(canvas, "FinePanel", Top, new Vector2(460, 120), new Vector2(0, 140));
        pm.FinePanel = fine;
        Label(fine, "Title", "SPEEDING FINE", 26f, Top, new Vector2(440, 40), new Vector2(0, 10), color: Danger, bold: true);
        pm.SpeedFineText = Label(fine, "SpeedFineText", "", 20f, Bottom, new Vector2(440, 60), new Vector2(0, -10));
        pm.GoodsFineText = pm.SpeedFineText;
        Button(fine, "Close", "", TopRight, new Vector2(40, 40), new Vector2(-8, 8), pm.CloseFinePanel, Style.Secondary, "cross");
        fine.AddComponent<RoadRules.FinePanelTimer>();

        JobPanels.BuildGoodsInfo(pm, canvas);
    }
}
