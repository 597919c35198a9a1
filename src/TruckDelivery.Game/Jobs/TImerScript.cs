using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Jobs;

/// <summary>The job count-down.</summary>
public sealed class TImerScript : Component
{
    public static TImerScript? instance;

    public float minutes;
    public float seconds;

    protected override void Awake() => instance = this;

    // A scene change must not leave the slot pointing into the unloaded scene.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
