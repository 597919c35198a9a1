/*
 * Adds the desktop layer to a driving HUD that already exists: key bindings, key caps, fading of
 * the touch controls and the reversing guide. Build finds the controls by object name under the
 * play panel, so it must run after HudControls has created them, and after the pause panel and map
 * button are set on the PlayManager. DriverActionKeys, HudFade, KeyHint and ReversingGuide are
 * only created and given their references here; their behaviour runs in those components.
 */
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
/// The driving HUD on a desktop: a key for each of its buttons, with the key shown on the button; the
/// touch controls faded out while the keyboard or a pad drives; the reversing guide behind the trailer.
/// </summary>
public static class HudDesktop
{
    /// <summary>The HUD's touch controls, by name, with the action whose key they show (-1: none).</summary>
    private static readonly (string Name, int Action)[] TouchControls =
    [
        ("GasPedal", DriverActions.Gas),
        ("LeftArrow", DriverActions.SteerLeft),
        ("RightArrow", DriverActions.SteerRight),
        ("Handbrake", DriverActions.Handbrake),
        ("LightPass", DriverActions.LightPass),
        ("GearButton", -1),
        ("ParkingBrake", DriverActions.ParkingBrake),
        ("Camera", DriverActions.Camera),
        ("Lights", DriverActions.HeadLights),
        ("Horn", DriverActions.Horn),
        ("Engine", DriverActions.Engine),
        ("TurnLeft", DriverActions.IndicatorLeft),
        ("Hazard", DriverActions.Hazards),
        ("TurnRight", DriverActions.IndicatorRight),
        ("PauseButton", DriverActions.Pause),
        ("ResetTruck", DriverActions.ResetTruck),
        ("SteeringWheelView", -1),
    ];

    public static void Build(PlayManager pm, TorvMobileButtons buttons)
    {
        var hud = pm.PlayPanel!;
        // A name missing from the HUD throws here with that name, so renaming a control without
        // updating the table above stops the scene build instead of silently losing its key.
        SceneObject Find(string name) => hud.Transform.Find(name)?.Owner ?? throw new InvalidOperationException($"the HUD has no '{name}'");
        // Works for controls made with Button. Hold controls carry a TorvUIController instead,
        // which is why LightPass is fetched differently below.
        UiButton ButtonOf(string name) => Find(name).GetComponent<UiButton>()!;

        // Placed on the manager's object, not on the HUD, so hiding the play panel does not
        // deactivate it. Continue belongs to the pause panel and is found by its path, so that
        // path must keep its names.
        var keys = pm.Owner.AddComponent(new DriverActionKeys
        {
            ParkingBrake = ButtonOf("ParkingBrake"),
            IndicatorLeft = ButtonOf("TurnLeft"),
            IndicatorRight = ButtonOf("TurnRight"),
            Hazards = ButtonOf("Hazard"),
            Horn = ButtonOf("Horn"),
            ResetTruck = ButtonOf("ResetTruck"),
            Pause = ButtonOf("PauseButton"),
            MapZoom = pm.MiniButton!.GetComponent<UiButton>(),
            Continue = pm.PausePanel!.Transform.Find("Box/Continue")!.Owner.GetComponent<UiButton>(),
            LightPass = buttons.LightPass!.GetComponent<TorvUIController>(),
        });
        _ = keys;

        var fade = hud.AddComponent<HudFade>();
        // Each entry is faded, but one with action -1 gets no cap: GasPedal receives both,
        // GearButton only the fade.
        foreach (var (name, action) in TouchControls)
        {
            var control = Find(name);
            fade.Controls.Add(control);
            if (action >= 0) Hint(control, action);
        }
        // The map button is taken from the manager, not looked up by name, so it is added apart
        // from the table.
        fade.Controls.Add(pm.MiniButton!);
        Hint(pm.MiniButton!, DriverActions.MapZoom);

        BuildReversingGuide(pm.Owner.Scene);
    }

    /// <summary>A key cap on the button's top right corner, just over its edge.</summary>
    private static void Hint(SceneObject button, int action)
    {
        // Pushed 8 past the right edge and 9 above the top, the 30 by 22 cap still covers a 22 by
        // 13 corner of the button.
        var cap = Panel(button, "KeyHint", TopRight, new Vector2(30, 22), new Vector2(8, -9), Color.FromHex("#0d121ce8"), 6f);
        var image = cap.GetComponent<UiImage>()!;
        image.BorderWidth = 1.5f;
        image.BorderColor = Accent.WithAlpha(0.8f);
        // Cap and text must not catch the pointer, or presses on that covered corner would miss
        // the button.
        image.RaycastTarget = false;
        var text = Label(cap, "Key", "", 14f, Center, new Vector2(30, 22), bold: true);
        text.Shadow = false;
        text.RaycastTarget = false;
        // The text was created empty; KeyHint gets the action, the cap and the text together so
        // that it can fill in the key.
        button.AddComponent(new KeyHint { Action = action, Cap = cap, Text = text });
    }

    /// <summary>
    /// The guide is an object in the world, not on the canvas. Its renderer is created without a
    /// mesh and handed to ReversingGuide; being unlit and casting no shadows, it keeps its colour
    /// whatever the scene's light.
    /// </summary>
    private static void BuildReversingGuide(GameScene scene)
    {
        var obj = scene.CreateObject("ReversingGuide");
        var material = new Material("reversing guide", Color.FromHex("#ffc23d")) { Unlit = true, Transparent = true, Emission = Color.FromHex("#ffc23d") };
        var renderer = obj.AddComponent(new MeshRenderer { Material = material, CastShadows = false });
        obj.AddComponent(new ReversingGuide { Renderer = renderer });
    }
}
