using System.Numerics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Jobs;
using TruckDelivery.Game.Scenes;
using TruckDelivery.Game.Tests.JobTests;
using TruckDelivery.Game.Traffic;
using Xunit.Abstractions;

namespace TruckDelivery.Game.Tests.Traffic;

/// <summary>The traffic and the player's truck: seeing it, hitting it, its job triggers, where the cars start.</summary>
public sealed class TrafficAndTruckTests(ITestOutputHelper output)
{
    /// <summary>Counts the collisions of the object it sits on with anything of another object.</summary>
    private sealed class Knocks : Component
    {
        public int Count;
        protected override void OnCollisionEnter(Collision collision) => Count++;
    }

    [Fact]
    public void ACarSteersRoundATruckStandingInItsLaneWithoutTouchingIt()
    {
        var street = TrafficWorld.Street("Main", new Vector3(0, 0, -300), new Vector3(0, 0, 300));
        var path = new TrafficPath("north", [new LaneSpot(new(3, 0, -40), 0f), new LaneSpot(new(3, 0, 200), 0f)], 40f, 1);
        Knocks? knocks = null;
        using var world = new TrafficWorld([street], [path], extra: scene =>
        {
            // Parked over the left of the lane, its right side a metre into the car's way.
            var truck = TruckTemplates.Build(scene, 0, new Vector3(2f, 0.3f, 60f), 0f);
            knocks = truck.AddComponent<Knocks>();
            // Without its trailer, as it stands until a job's trailer is coupled.
            truck.GetComponent<TrailerManager>()!.Trailer!.SetActive(false);
        });
        var ai = world.Cars.Single();

        var sawIt = false;
        for (var t = 0f; t < 40f && ai.Transform.Position.Z < 90f; t += TrafficWorld.Frame)
        {
            world.Tick();
            sawIt |= ai.raycasting;
        }

        output.WriteLine($"car at {ai.Transform.Position}, knocks {knocks!.Count}");
        Assert.True(sawIt, "the rays never saw the truck");
        Assert.True(ai.Transform.Position.Z >= 90f, $"stuck at {ai.Transform.Position}");
        Assert.Equal(0, knocks.Count);
    }

    [Fact]
    public void ATrafficCarRunningIntoTheTruckOnAJobCostsCargoQuality()
    {
        using var world = new JobWorld(traffic: true);
        world.AcceptJob(0, 0);
        // The truck stands on the wrong side of the main street, nose to nose with a car coming down its own lane.
        var street = WorldLayout.Cities[0].Center;
        var truck = world.Pm.playerIns!.Transform;
        truck.SetPositionAndRotation(street + new Vector3(-3f, 0.3f, -120f), Quaternion.Identity);
        var car = world.Runtime.FindObjectsOfType<TorvAICarController>()[0];
        car.Transform.SetPositionAndRotation(street + new Vector3(-3f, 0.2f, -90f), Engine.Mathematics.Rotation.Euler(0f, 180f, 0f));
        car.waypointsContainer!.waypoints[car.currentWaypoint].Position = street + new Vector3(-3f, 0f, -300f);
        var quality = world.Pm.GoodsDamageSlider!;

        for (var t = 0f; t < 10f && quality.Value >= 100f; t += JobWorld.Frame) world.Tick();

        Assert.True(quality.Value < 100f, "no knock reached the cargo");
    }

    [Fact]
    public void TrafficStartsClearOfEveryTruckStartAndJobTriggerAndDrivesThroughDepotsAndDropPointsUnnoticed()
    {
        using var world = new JobWorld(traffic: true);
        var cars = world.Runtime.FindObjectsOfType<TorvAICarController>();
        Assert.Equal(30, cars.Count);
        // Each keeps the path it was given, though start-up alone would hand every car the scene's first.
        Assert.Equal(TrafficLayout.Paths.Count, cars.Select(c => c.waypointsContainer).Distinct().Count());
        var triggers = world.Runtime.ActiveScene!.Objects
            .SelectMany(o => o.Components.OfType<BoxCollider>())
            .Where(c => c.IsTrigger && c.GetComponent<TorvAIBrakeZone>() == null)
            .ToList();
        var starts = WorldLayout.Cities.Select(c => c.StartPoint).ToList();
        foreach (var car in cars)
        {
            var p = car.Transform.Position;
            foreach (var start in starts) Assert.True(Flat(p - start).Length() > 20f, $"{car.Name} starts on a truck's start point");
            foreach (var trigger in triggers) Assert.False(Inside(trigger, p, 5f), $"{car.Name} starts inside {trigger.Name}");
        }

        // A job runs: its drop point stands at a corner of Harbor Bay that a loop drives round.
        world.AcceptJob(0, 0);
        var drop = world.DropPoints.Single().GetComponent<BoxCollider>()!;
        var depots = Enumerable.Range(0, 4).Select(world.Depot).ToList();
        depots[0].Owner.SetActive(true);
        var passed = new HashSet<string>();
        for (var t = 0f; t < 90f; t += JobWorld.Frame)
        {
            world.Tick();
            foreach (var car in cars)
            {
                var p = car.Transform.Position;
                if (Inside(drop, p, 0f)) passed.Add("drop point");
                foreach (var depot in depots)
                    if (Inside(depot.GetComponent<BoxCollider>()!, p, 0f)) passed.Add(depot.Name);
            }
        }

        output.WriteLine("traffic drove through: " + string.Join(", ", passed));
        Assert.Contains("drop point", passed);
        Assert.True(passed.Count(p => p.StartsWith("MissionSelectTrigger", StringComparison.Ordinal)) >= 2);
        Assert.True(world.Pm.MissionActive, "a traffic car delivered the job");
        Assert.False(world.Pm.JobPanel!.ActiveSelf, "a traffic car opened the job board");
        Assert.False(world.Pm.TManager!.Trailer!.ActiveSelf);
        Assert.All(depots.Skip(1), d => Assert.True(d.Owner.ActiveSelf));
        Assert.False(world.Pm.PlayerRB!.IsKinematic);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Within <paramref name="margin"/> of a trigger box, in plan.</summary>
    private static bool Inside(BoxCollider box, Vector3 p, float margin)
    {
        var local = box.Transform.InverseTransformPoint(p) - box.Center;
        var half = box.Size / 2f + new Vector3(margin);
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Z) <= half.Z;
    }
}
