using System.Numerics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Ui;
using TruckDelivery.Game.Vehicle;
using static TruckDelivery.Game.Scenes.UiKit;

namespace TruckDelivery.Game.Scenes;

/// <summary>
/// The driving controls on the HUD: the single pedal and its gear button, steering arrows, the
/// on-screen wheel, handbrake, lights, indicators, horn, engine, camera and the dashboard.
/// </summary>
public static class HudControls
{
    /// <summary>
    /// The smallest window the HUD is laid out for: below it the wheel's margins, which are window
    /// pixels, push it into the buttons above, and the labels get too small to read.
    /// </summary>
    public const int SmallestWindowWidth = 854, SmallestWindowHeight = 480;

    /// <summary>The on-screen wheel's side on the 1280×720 reference screen: the corner below the map's buttons.</summary>
    public const float WheelSize = 230f;

    public static void Build(PlayManager pm)
    {
        var hud = pm.PlayPanel!;
        var ui = hud.AddComponent<NewUIManager>();
        var buttons = hud.AddComponent<TorvMobileButtons>();

        buttons.gasButton = HoldControl(hud, "GasPedal", "", BottomRight, new Vector2(120, 170), new Vector2(-24, -150), Good, "arrow-up");
        // The single pedal brakes in backward mode; this family never reads a brake pedal, but the
        // truck's control lookup expects one, so it is present and out of sight.
        buttons.brakeButton = HoldControl(hud, "BrakePedal", "", BottomRight, new Vector2(1, 1), new Vector2(-1, -1), Color.Clear, null);
        buttons.leftButton = HoldControl(hud, "LeftArrow", "", BottomLeft, new Vector2(120, 120), new Vector2(30, -30), Secondary, "arrow-left");
        buttons.rightButton = HoldControl(hud, "RightArrow", "", BottomLeft, new Vector2(120, 120), new Vector2(170, -30), Secondary, "arrow-right");
        buttons.handbrakeButton = HoldControl(hud, "Handbrake", "BRAKE", BottomRight, new Vector2(120, 64), new Vector2(-160, -150), Danger, null);
        buttons.LightPass = HoldControl(hud, "LightPass", "FLASH", BottomRight, new Vector2(100, 44), new Vector2(-24, -330), Secondary, null);

        Button(hud, "GearButton", "D / R", BottomRight, new Vector2(120, 56), new Vector2(-160, -222), pm.GearChange, Style.Secondary, "gear");
        Button(hud, "ParkingBrake", "P", BottomRight, new Vector2(64, 56), new Vector2(-290, -222), pm.HandBreackButton, Style.Secondary);
        Button(hud, "Camera", "", TopRight, new Vector2(56, 50), new Vector2(-92, 23), buttons.ChangeCamera, Style.Secondary, "eye");
        Button(hud, "Lights", "", TopRight, new Vector2(56, 50), new Vector2(-156, 23), pm.HeadLightON, Style.Secondary, "star");
        Button(hud, "Horn", "HORN", TopRight, new Vector2(90, 50), new Vector2(-220, 23), pm.HornPlay, Style.Secondary);
        Button(hud, "Engine", "ENGINE", TopRight, new Vector2(120, 50), new Vector2(-318, 23), ui.StartEngine, Style.Secondary);
        // The indicators sit above the dashboard, clear of the wheel's corner.
        Button(hud, "TurnLeft", "", Bottom, new Vector2(64, 44), new Vector2(-88, -146), pm.TurnLeft, Style.Secondary, "arrow-left");
        Button(hud, "Hazard", "", Bottom, new Vector2(64, 44), new Vector2(0, -146), pm.TurnBothOn, Style.Danger, "star");
        Button(hud, "TurnRight", "", Bottom, new Vector2(64, 44), new Vector2(88, -146), pm.TurnRight, Style.Secondary, "arrow-right");

        // The on-screen wheel: placed and turned by the truck every frame.
        var wheel = hud.CreateChild("SteeringWheelView");
        wheel.AddComponent<UiElement>();
        var image = wheel.AddComponent(new UiImage { Icon = "steering-wheel", Color = Color.FromHex("#e9edf5"), RaycastTarget = false });
        wheel.AddComponent(new TorvSteeringWheelView { Image = image });
        wheel.SetActive(false);
        // The wheel's size is a share of the screen's width (256 makes it width / 2.7); this one fills its corner.
        foreach (var truck in pm.playerTruck)
            if (truck.GetComponent<TorvCarControllerV2>() is { } controller) controller.steeringWheelGuiScale = 256f * WheelSize * 2.7f / 1280f;

        BuildDashboard(hud);
        HudDesktop.Build(pm, buttons);
        // Forward mode when a drive starts.
        pm.GFI!.SetActive(true);
        pm.GBI!.SetActive(false);
    }

    private static SceneObject HoldControl(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 offset, Color color, string? icon)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<UiElement>().Place(anchor, size, offset);
        obj.AddComponent(new UiImage { Color = color, CornerRadius = Math.Min(18f, size.Y / 2f) });
        obj.AddComponent<TorvUIController>();
        if (icon != null)
        {
            var i = obj.CreateChild("Icon");
            i.AddComponent<UiElement>().Stretch(size.X * 0.22f, size.Y * 0.22f, size.X * 0.22f, size.Y * 0.22f);
            i.AddComponent(new UiImage { Icon = icon, Color = Text, RaycastTarget = false });
        }
        if (caption.Length > 0) Label(obj, "Caption", caption, 20f, Center, size, bold: true).Shadow = false;
        return obj;
    }

    private static void BuildDashboard(SceneObject hud)
    {
        var dash = Panel(hud, "Dashboard", Bottom, new Vector2(360, 120), new Vector2(0, -16), Color.FromHex("#0d121ccc"), 20f);
        var inputs = dash.AddComponent(new TorvDashboardInputs { _UIType = UIType.UI });
        var display = dash.AddComponent<TorvUIDashboardDisplay>();
        inputs.RPMScale = Gauge(dash, "RpmDial", new Vector2(-110, 8));
        inputs.KMHScale = Gauge(dash, "KmhDial", new Vector2(110, 8));
        inputs.RPMNeedle = Needle(dash, "RPMNeedle", new Vector2(-110, 8));
        inputs.KMHNeedle = Needle(dash, "KMHNeedle", new Vector2(110, 8));
        display.RPMLabel = Label(dash, "RPMLabel", "0", 18f, Center, new Vector2(100, 24), new Vector2(-110, 40), color: MutedText);
        display.KMHLabel = Label(dash, "KMHLabel", "0", 18f, Center, new Vector2(100, 24), new Vector2(110, 40), color: MutedText);
        Label(dash, "GearCaption", "GEAR", 14f, Center, new Vector2(80, 20), new Vector2(0, -30), color: MutedText);
        display.GearLabel = Label(dash, "GearLabel", "1", 40f, Center, new Vector2(80, 50), new Vector2(0, 8), color: Accent, bold: true);
    }

    /// <summary>A dial's rim and its marks; the truck turns the marks to its needle's angles when it starts.</summary>
    private static UiElement[] Gauge(SceneObject parent, string name, Vector2 offset)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<UiElement>().Place(Center, new Vector2(92, 92), offset);
        obj.AddComponent(new UiImage { Color = Color.Clear, BorderWidth = 2f, BorderColor = MutedText.WithAlpha(0.6f), CornerRadius = 46f, RaycastTarget = false });
        var marks = new UiElement[9];
        for (var i = 0; i < marks.Length; i++)
        {
            var mark = obj.CreateChild("Mark" + i);
            marks[i] = mark.AddComponent<UiElement>().Place(Center, new Vector2(10, 3));
            mark.AddComponent(new UiImage { Color = MutedText, RaycastTarget = false });
        }
        return marks;
    }

    private static SceneObject Needle(SceneObject parent, string name, Vector2 offset)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<UiElement>().Place(Center, new Vector2(92, 92), offset);
        obj.AddComponent(new UiImage { Icon = "needle", Color = Accent, RaycastTarget = false });
        return obj;
    }
}
