using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Garage;

/// <summary>The three stat bars (speed, pick-up, handling) of the truck on show.</summary>
public sealed class TruckConfig : Component
{
    public SceneObject[] speed = [];
    public SceneObject[] pickup = [];
    public SceneObject[] handling = [];
    public int SpeedL;
    public int PickupL;
    public int HandlingL;
    public int truck;

    /// <summary>Lit segments per truck: speed, pick-up, handling. Trucks past the table keep the last bars.</summary>
    public static readonly (int Speed, int Pickup, int Handling)[] Stats =
    [
        (2, 5, 3),
        (3, 4, 3),
        (4, 3, 4),
        (5, 4, 5),
        (5, 5, 4),
    ];

    protected override void Start()
    {
        truck = PlayManager.instance?.CurrentTruck ?? truck;
        CurTruck();
    }

    // The bars follow the selection while the player browses.
    protected override void Update()
    {
        var current = PlayManager.instance?.CurrentTruck ?? truck;
        if (current == truck) return;
        truck = current;
        CurTruck();
    }

    public void CurTruck()
    {
        if (truck >= 0 && truck < Stats.Length) (SpeedL, PickupL, HandlingL) = Stats[truck];
        TruckFeatures();
    }

    public void TruckFeatures()
    {
        Light(speed, SpeedL);
        Light(pickup, PickupL);
        Light(handling, HandlingL);
    }

    private static void Light(SceneObject[] bar, int lit)
    {
        for (var i = 0; i < bar.Length; i++) bar[i].SetActive(i < lit);
    }
}
