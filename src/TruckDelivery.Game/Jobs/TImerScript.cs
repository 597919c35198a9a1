using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Jobs;

/// <summary>The job count-down.</summary>
public sealed class TImerScript : Component
{
    public static TImerScript? instance;

    public float minutes;
    public float seconds;

    protected override void Awake() => instance = this;
}
