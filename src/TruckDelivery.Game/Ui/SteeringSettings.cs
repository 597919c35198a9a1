using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Ui;

/// <summary>
/// The steering-mode choice of the settings screen: wheel, buttons or tilt (each a layout of its
/// own), remembered under "con" (1 wheel, 0 buttons) and brought back when a scene starts.
/// </summary>
public sealed class SteeringSettings : Component
{
    protected override void Start()
    {
        var pm = PlayManager.instance;
        if (pm == null) return;
        var wheel = Runtime.Prefs.GetInt(SaveKeys.Con) == 1;
        Highlight(pm, wheel ? PanelLayout.SteerByWheel : PanelLayout.SteerByButtons);
        // In a drive the remembered choice is the mode the truck starts in.
        if (pm.PlayerControle != null) pm.SteeringGet = wheel;
    }

    public void Choose(int layout)
    {
        var pm = PlayManager.instance;
        if (pm == null) return;
        if (layout == PanelLayout.SteerByWheel) Remember(1);
        else if (layout == PanelLayout.SteerByButtons) Remember(0);

        // The layouts set the truck's steering; without a truck (garage, showroom) only the highlight moves.
        if (pm.PlayerControle != null) pm.PanelSettings(layout);
        else Highlight(pm, layout);
    }

    private void Remember(int con)
    {
        var ui = FindObjectOfType<NewUIManager>();
        if (ui != null)
        {
            if (con == 1) ui.SteeringSelect();
            else ui.ButtonControl();
        }
        else Runtime.Prefs.SetInt(SaveKeys.Con, con);
    }

    private static void Highlight(PlayManager pm, int layout)
    {
        pm.SteerOn?.SetActive(layout == PanelLayout.SteerByWheel);
        pm.TouchOn?.SetActive(layout == PanelLayout.SteerByButtons);
        pm.AccelerometerOn?.SetActive(layout == PanelLayout.SteerByTilt);
    }
}
