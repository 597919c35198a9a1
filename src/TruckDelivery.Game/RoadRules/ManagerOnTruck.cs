using TruckDelivery.Engine;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.RoadRules;

/// <summary>
/// The truck's collision monitor: during a job every contact point of every collision costs the
/// cargo a point of quality; a hit with the quality already gone stops the game with the goods screen.
/// </summary>
public sealed class ManagerOnTruck : Component
{
    public static ManagerOnTruck? instance { get => RuntimeSlot<ManagerOnTruck>.Value; set => RuntimeSlot<ManagerOnTruck>.Value = value; }

    public Collision? Body;
    public Transform? InView;
    public SceneObject? MirrorObject;
    public Transform[] StartView = [];
    public SceneObject? Driver;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var pm = PlayManager.instance;
        if (pm == null) return;
        for (var i = 0; i < collision.ContactCount; i++) pm.CargoHit();
    }
}
