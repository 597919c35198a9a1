using System.Numerics;
using TruckDelivery.Engine.Navigation;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Content.World;
using TruckDelivery.Game.Traffic;

namespace TruckDelivery.Game.Scenes;

/// <summary>
/// Puts the traffic into the driving world: the lanes the cars find their way on, one waypoint
/// container per path, the brake zones, and the cars, spread along their paths clear of the
/// truck's start points and of the job triggers.
/// </summary>
public static class TrafficSetup
{
    /// <summary>How close to a truck start point or a job trigger no car starts.</summary>
    public const float KeepClear = 30f;

    /// <summary>Traffic's obstacle rays look past the guard rails: they line the road, the lane keeps the car off them.</summary>
    public const int ObstacleLayers = ~(1 << WorldBuilder.RailLayer);

    public static SceneObject Build(GameScene scene) => Build(scene, TrafficLayout.Paths, TrafficLayout.BrakeZones, TrafficLanes.World, KeptClear());

    /// <summary>The traffic of some paths on some lanes, starting clear of <paramref name="keepClear"/>.</summary>
    public static SceneObject Build(GameScene scene, IReadOnlyList<TrafficPath> paths, IReadOnlyList<BrakeZonePlace> zones, RoadGraph lanes,
        IReadOnlyList<Vector3> keepClear)
    {
        var root = scene.CreateObject("Traffic");
        root.AddComponent(new NavigationArea { Graph = lanes });

        var zoneRoot = scene.CreateObject("Brake Zones", root);
        var zoneList = zoneRoot.AddComponent<TorvAIBrakeZonesContainer>();
        foreach (var place in zones)
        {
            var zone = scene.CreateObject("Brake Zone " + place.TargetSpeed.ToString("0", System.Globalization.CultureInfo.InvariantCulture), zoneRoot);
            zone.Transform.Position = place.Center;
            zone.Transform.Rotation = Engine.Mathematics.Rotation.Euler(0f, place.Yaw, 0f);
            zone.AddComponent(new BoxCollider { Size = new Vector3(place.Width, 3f, place.Length), Center = new Vector3(0f, 1.5f, 0f), IsTrigger = true });
            zone.AddComponent(new TorvAIBrakeZone { targetSpeed = place.TargetSpeed });
            zoneList.brakeZones.Add(zone.Transform);
        }

        var carNumber = 0;
        foreach (var path in paths)
        {
            var container = BuildPath(scene, root, path);
            var n = path.Waypoints.Count;
            var taken = new HashSet<int>();
            for (var i = 0; i < path.Cars; i++)
            {
                var start = StartSpot(path, i * n / path.Cars, keepClear, taken);
                if (start < 0) continue;
                taken.Add(start);
                var spot = path.Waypoints[start];
                var model = CarModels.Catalogue[carNumber % CarModels.Catalogue.Length];
                // Paints step past the models, so each model comes in many colours.
                var paint = CarModels.Paints[(carNumber * 3 + carNumber / CarModels.Catalogue.Length) % CarModels.Paints.Length];
                var car = CarTemplates.Build(scene, model, paint, spot.Position + new Vector3(0f, 0.15f, 0f), spot.Yaw,
                    $"Traffic {carNumber:00} {model.Name}");
                car.AddComponent(new TorvAICarController
                {
                    waypointsContainer = container,
                    currentWaypoint = (start + 1) % n,
                    limitSpeed = true,
                    maximumSpeed = path.MaximumSpeed,
                    obstacleLayers = ObstacleLayers,
                });
                car.AddComponent<TrafficPutBack>();
                car.AddComponent<TrafficDetail>();
                car.AddComponent<TrafficRails>();
                carNumber++;
            }
        }
        return root;
    }

    private static TorvAIWaypointsContainer BuildPath(GameScene scene, SceneObject root, TrafficPath path)
    {
        var obj = scene.CreateObject("Path " + path.Name, root);
        var container = obj.AddComponent<TorvAIWaypointsContainer>();
        for (var k = 0; k < path.Waypoints.Count; k++)
        {
            var point = scene.CreateObject("Waypoint " + k, obj);
            point.Transform.Position = path.Waypoints[k].Position;
            point.Transform.Rotation = path.Waypoints[k].Rotation;
            container.waypoints.Add(point.Transform);
        }
        return container;
    }

    /// <summary>The first free waypoint from <paramref name="from"/> on that is clear of every spot to keep clear; -1 if none is.</summary>
    private static int StartSpot(TrafficPath path, int from, IReadOnlyList<Vector3> keepClear, HashSet<int> taken)
    {
        var n = path.Waypoints.Count;
        for (var k = 0; k < n; k++)
        {
            var i = (from + k) % n;
            if (taken.Contains(i)) continue;
            var p = path.Waypoints[i].Position;
            if (keepClear.All(c => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(c.X, c.Z)) > KeepClear)) return i;
        }
        return -1;
    }

    /// <summary>Where the trucks start and where the job triggers stand: depots, pickups and drop sites.</summary>
    public static List<Vector3> KeptClear()
    {
        var spots = new List<Vector3>();
        foreach (var city in WorldLayout.Cities)
        {
            spots.Add(city.StartPoint);
            spots.Add(city.Depot);
            spots.Add(city.PickupYard);
            for (var job = 0; job < 5; job++) spots.Add(WorldLayout.DropSite(city.Number, job));
        }
        return spots;
    }
}
