using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;

namespace TruckDelivery.Game.Ui;

/// <summary>Shows a dim hint in a HUD box while its readout is blank, so the box never sits empty.</summary>
public sealed class BlankReadoutHint : Component
{
    public UiText? Readout;
    public UiText? Hint;

    protected override void LateUpdate()
    {
        if (Readout == null || Hint == null) return;
        Hint.Enabled = string.IsNullOrEmpty(Readout.Text);
    }
}
