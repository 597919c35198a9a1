using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Vehicle;

/// <summary>
/// The driving HUD's buttons from the keyboard and the pad: each action presses its button, so the
/// lamps, the sounds and the rest follow exactly as from a click, and a button the HUD does not
/// show (the job board is up, the intro show runs) does nothing by key either. The pause key also
/// closes the pause page it opened. The engine, head-lights and camera keys are read where the truck
/// and the camera manager always read them.
/// </summary>
public sealed class DriverActionKeys : Component
{
    public UiButton? ParkingBrake;
    public UiButton? IndicatorLeft;
    public UiButton? IndicatorRight;
    public UiButton? Hazards;
    public UiButton? Horn;
    public UiButton? ResetTruck;
    public UiButton? MapZoom;
    public UiButton? Pause;
    /// <summary>The pause page's CONTINUE: the pause key's second press.</summary>
    public UiButton? Continue;
    /// <summary>The HUD's held light-pass control, held by its key too.</summary>
    public TorvUIController? LightPass;

    protected override void Update()
    {
        var map = Input.Actions;
        if (LightPass != null) LightPass.keyHeld = map.Held(DriverActions.LightPass) && Time.TimeScale > 0f;
        var pm = PlayManager.instance;
        if (pm == null) return;
        if (map.Pressed(DriverActions.Pause))
        {
            if (!NothingOverThePausePage(pm)) return;
            if (Shown(Pause) && Time.TimeScale > 0f) Pause!.Click();
            else if (Shown(Continue)) Continue!.Click();
            return;
        }
        // Stopped (the pause page, the exit prompt): the truck's buttons wait.
        if (Time.TimeScale == 0f) return;
        Press(map, DriverActions.ParkingBrake, ParkingBrake);
        Press(map, DriverActions.IndicatorLeft, IndicatorLeft);
        Press(map, DriverActions.IndicatorRight, IndicatorRight);
        Press(map, DriverActions.Hazards, Hazards);
        Press(map, DriverActions.Horn, Horn);
        Press(map, DriverActions.ResetTruck, ResetTruck);
        Press(map, DriverActions.MapZoom, MapZoom);
    }

    private static void Press(ActionMap map, int action, UiButton? button)
    {
        if (button != null && map.Pressed(action)) button.Click();
    }

    private static bool Shown(UiButton? button) => button != null && button.Owner.ActiveInHierarchy;

    /// <summary>A settings page or a prompt (the exit prompt too) keeps the pause key from opening or closing the pause page under it.</summary>
    private bool NothingOverThePausePage(PlayManager pm)
    {
        var pages = FindObjectOfType<Ui.SettingsPages>();
        if (pages != null && pages.AnyOpen) return false;
        return !Up(pm.RateUsPanel) && !Up(pm.ResetPrompt) && !Up(pm.ExitPanel);
    }

    private static bool Up(SceneObject? panel) => panel is { ActiveInHierarchy: true };
}
