/*
 * Puts cars into small hand-made worlds through the game's own traffic set-up and checks how they
 * drive. Every test builds a TrafficWorld, whose constructor loads the scene and ticks once, so
 * the cars exist when it returns and counters have to be read as baselines from there. Two tests
 * then tick frame by frame until a goal or a time limit, gathering extremes and flags on the way,
 * and their assertions tell which of the two ended the loop. The third runs for a fixed time and
 * matches logged errors to physics steps.
 */
using System.Numerics;
using TruckDelivery.Engine.Navigation;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Traffic;
using Xunit.Abstractions;

namespace TruckDelivery.Game.Tests.Traffic;

/// <summary>Traffic cars driving for real: round a block, into a brake zone, head-on in an alley, with no path.</summary>
public sealed class TrafficDrivingTests(ITestOutputHelper output)
{
    /// <summary>
    /// Half of this, 60 m, places the street corners at 60 and -60 on both axes; the loop, the
    /// zones and the corner test all derive from it.
    /// </summary>
    private const float Side = 120f;

    [Fact]
    public void ACarDrivesALapOfABlockInItsRightHandLaneAndSlowsInTheBrakeZone()
    {
        var h = Side / 2f;
        var loop = TrafficLayout.Route(new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h));
        // Before each corner, on the lane that runs into it: east along the south side, north along the east side...
        BrakeZonePlace[] zones =
        [
            new(new Vector3(h - 19f, 0, -h - 3f), 22f, 5f, 90f, 20f),
            new(new Vector3(h + 3f, 0, h - 19f), 22f, 5f, 0f, 20f),
            new(new Vector3(-h + 19f, 0, h + 3f), 22f, 5f, -90f, 20f),
            new(new Vector3(-h - 3f, 0, -h + 19f), 22f, 5f, 180f, 20f),
        ];
        // The first zone centres on (41, 0, -63): 19 m short of the south-east corner and 3 m to
        // the right of the street's centre line for a car heading east.
        using var world = new TrafficWorld(TrafficWorld.Block(Side), [new TrafficPath("block", loop, 50f, 1)], zones);
        var ai = world.Cars.Single();
        var car = ai.carController!;
        var lanes = world.Lanes;

        var worstOffLane = 0f;
        var worstAlongSides = 0f;
        var zoneEntered = false;
        // NaN fails every comparison, so if the car is never seen leaving a zone, the speed
        // assertion below fails instead of passing on a default of 0.
        var leftZoneAt = float.NaN;
        var seconds = 0f;
        var startPassed = ai.totalWaypointPassed;
        for (; seconds < 120f && ai.totalWaypointPassed - startPassed < loop.Count; seconds += TrafficWorld.Frame)
        {
            // Read before the tick, so that comparing it with the state afterwards finds the one
            // frame in which the car leaves the zone.
            var wasInZone = ai.inBrakeZone;
            world.Tick();
            // Skip the first seconds: the engine starts and the car rolls off its spot.
            if (seconds < 4f) continue;
            var p = ai.Transform.Position;
            // The heading goes into the lookup along with the position, since a street has lanes
            // in both directions.
            var lane = lanes.NearestPointOnGraph(p, ai.Transform.Forward);
            // Round the corners it may cut toward the middle; along the sides it keeps to its lane.
            var alongSide = MathF.Min(MathF.Abs(p.X), MathF.Abs(p.Z)) < h - 15f;
            // The smaller coordinate shows how near a corner is, against a limit of 45: at (10,
            // -63) it is 10, along a side; at (50, -63) it is 50, in a corner.
            if (alongSide) worstAlongSides = MathF.Max(worstAlongSides, lane.Distance);
            worstOffLane = MathF.Max(worstOffLane, lane.Distance);
            if (ai.inBrakeZone)
            {
                zoneEntered = true;
                Assert.Equal(20f, ai.maximumSpeedInBrakeZone);
            }
            if (wasInZone && !ai.inBrakeZone) leftZoneAt = car.speed;
        }

        output.WriteLine($"lap in {seconds:F0} s, at most {worstAlongSides:F1} m off its lane along the sides and {worstOffLane:F1} m round the corners, left the zone at {leftZoneAt:F0} km/h");
        // The loop also ends at 120 s, so the waypoint count has to be checked again to tell a
        // finished lap from a timeout.
        Assert.True(ai.totalWaypointPassed - startPassed >= loop.Count, $"{ai.totalWaypointPassed - startPassed} of {loop.Count} waypoints in {seconds:F0} s");
        Assert.True(ai.lap >= 1);
        Assert.True(worstAlongSides < 1f, $"{worstAlongSides:F1} m off its lane along a side");
        Assert.True(worstOffLane < 3.5f, $"{worstOffLane:F1} m off its lane round a corner");
        Assert.True(zoneEntered, "never in the brake zone");
        Assert.False(ai.inBrakeZone);
        Assert.Equal(0f, ai.maximumSpeedInBrakeZone);
        Assert.True(leftZoneAt < 28f, $"left the zone at {leftZoneAt:F0} km/h");
        world.Capture.Errors.ToList().ForEach(output.WriteLine);
        Assert.Empty(world.Capture.Errors);
    }
    [Fact]
    public void TwoCarsMeetingHeadOnInAnAlleyBackUpAndBothGetThrough()
    {
        // One way down the middle of a 7 m alley between walls, 120 m long: the cars meet nose to nose.
        var centre = RoadGraph.FromPolylines([[new Vector3(0, 0, -500), new Vector3(0, 0, 500)]], 1f);
        // Both goals lie far beyond the alley, in opposite directions, so neither car can finish
        // without passing the other.
        var north = new TrafficPath("north", [new LaneSpot(new(0, 0, 200), 0f), new LaneSpot(new(0, 0, 400), 0f)], 40f, 1);
        var south = new TrafficPath("south", [new LaneSpot(new(0, 0, -200), 180f), new LaneSpot(new(0, 0, -400), 180f)], 40f, 1);
        using var world = new TrafficWorld([], [north, south], extra: scene =>
        {
            // The 1 m thick walls stand at x = -4 and 4, leaving 7 m between their inner faces,
            // and run from z = -60 to 60. A car past 70 is therefore clear of the alley.
            TrafficWorld.Wall(scene, new Vector3(-4f, 0, 0), new Vector3(1f, 3f, 120f));
            TrafficWorld.Wall(scene, new Vector3(4f, 0, 0), new Vector3(1f, 3f, 120f));
        }, drivable: centre);
        var cars = world.Cars;
        var (a, b) = (cars[0], cars[1]);
        // The cars are moved into the alley 50 m apart and facing each other, whatever spot the
        // set-up gave them. Their waypoint indices go back to 0 to match.
        a.Transform.SetPositionAndRotation(new Vector3(0.3f, 0.15f, -25f), Quaternion.Identity);
        b.Transform.SetPositionAndRotation(new Vector3(0.1f, 0.15f, 25f), Engine.Mathematics.Rotation.Euler(0, 180f, 0));
        (a.currentWaypoint, b.currentWaypoint) = (0, 0);

        var closest = float.MaxValue;
        var backedUp = new bool[2];
        var seconds = 0f;
        for (; seconds < 90f && !(a.Transform.Position.Z > 70f && b.Transform.Position.Z < -70f); seconds += TrafficWorld.Frame)
        {
            world.Tick();
            closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
            // Reversing is a passing state, so it is accumulated over the frames; the value after
            // the loop would not show it.
            backedUp[0] |= a.carController!.reversing;
            backedUp[1] |= b.carController!.reversing;
        }

        output.WriteLine($"after {seconds:F0} s: a at z {a.Transform.Position.Z:F0}, b at z {b.Transform.Position.Z:F0}; closest {closest:F1} m; backed up {backedUp[0]}, {backedUp[1]}");
        Assert.True(closest < 6f, $"they never met ({closest:F1} m apart at the closest)");
        Assert.True(backedUp[0] || backedUp[1], "neither backed up");
        Assert.True(a.Transform.Position.Z > 70f && b.Transform.Position.Z < -70f, "they did not both get through");
        // Getting through has to come from driving, so a car that was put back even once fails the
        // test.
        Assert.All(cars, c => Assert.Equal(0, c.GetComponent<TrafficPutBack>()!.PutBacks));
    }

    [Theory]
    [InlineData(false, TorvAICarController.NoContainerError)]
    [InlineData(true, TorvAICarController.EmptyContainerError)]
    public void WithoutWaypointsTheCarSaysSoEveryPhysicsStepAndStands(bool emptyContainer, string error)
    {
        using var world = new TrafficWorld([], [], extra: scene =>
        {
            // The container gets no waypoints and is not handed to the car, which is expected to
            // have picked it up by itself.
            if (emptyContainer) scene.CreateObject("Path").AddComponent<TorvAIWaypointsContainer>();
            var car = CarTemplates.Build(scene, CarModels.Catalogue[0], CarModels.Paints[0], new Vector3(0, 0.15f, 0), 0f);
            car.AddComponent<TorvAICarController>();
        });
        var ai = world.Cars.Single();
        var steps = world.Runtime.Clock.PhysicsStepCount;
        var logged = world.Capture.Errors.Count;

        world.TickSeconds(3f);

        // Errors are counted against physics steps, not frames, so the check does not depend on
        // how many steps a frame runs.
        var stepped = world.Runtime.Clock.PhysicsStepCount - steps;
        Assert.Equal(emptyContainer, ai.waypointsContainer != null);
        Assert.All(world.Capture.Errors.Skip(logged), e => Assert.Equal(error, e));
        Assert.Equal(stepped, world.Capture.Errors.Count - logged);
        Assert.Equal(0f, ai.carController!.gasInput);
        Assert.True(ai.carController.speed < 1f, $"{ai.carController.speed:F1} km/h");
    }
}
