namespace TruckDelivery.Game.Flow;

public sealed partial class PlayManager
{
    /// <summary>Shows the HUD gauges that suit the current camera view.</summary>
    public void CheckCamView() { }
}
