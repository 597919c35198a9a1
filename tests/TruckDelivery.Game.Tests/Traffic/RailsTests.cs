/*
 * Drives traffic cars in two states, simulated by the physics or moved along their lane with the
 * body out of the simulation, and checks the switch between them. Apart from the last test, which
 * loads the driving world, the cars run in small worlds built here. The camera decides the state:
 * it starts far off so that cars leave the physics, and a test moves it with Look to bring them
 * back. OnRailsMidSide hands over such a world, which its caller must dispose. Worlds advance only
 * through Tick and TickSeconds, so the loops sample after each frame and their limits are
 * simulated seconds.
 */
using System.Numerics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Tests.JobTests;
using TruckDelivery.Game.Traffic;
using TruckDelivery.Game.Vehicle;
using Xunit.Abstractions;

namespace TruckDelivery.Game.Tests.Traffic;

/// <summary>
/// Cars far from the camera leave the physics and run along their lanes, and come back into it
/// near the camera: on a block of streets with brake zones before its corners, and on a long
/// straight street, with a camera moved about as a test wants it.
/// </summary>
public sealed class RailsTests(ITestOutputHelper output)
{
    /// <summary>
    /// Metres along one side of the block. It is centred on the origin, so its corners lie at ±120
    /// and the lane, 3 m outside them, at ±123.
    /// </summary>
    private const float Side = 240f;
    private const float ZoneSpeed = 20f;

    /// <summary>The block driven anticlockwise, 50 km/h at most, a 20 km/h brake zone before each corner.</summary>
    private static TrafficWorld Block(int cars, bool camera, Action<GameScene>? extra = null)
    {
        var h = Side / 2f;
        var loop = TrafficLayout.Route(new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h));
        // Each zone's centre lies 19 m before its corner and it is 22 m long, so it covers the
        // lane from 30 m to 8 m before the corner: x from 90 to 112 on the south side. The angle
        // is the direction of travel there. InZone repeats these bounds and has to change with
        // them.
        BrakeZonePlace[] zones =
        [
            new(new Vector3(h - 19f, 0, -h - 3f), 22f, 5f, 90f, ZoneSpeed),
            new(new Vector3(h + 3f, 0, h - 19f), 22f, 5f, 0f, ZoneSpeed),
            new(new Vector3(-h + 19f, 0, h + 3f), 22f, 5f, -90f, ZoneSpeed),
            new(new Vector3(-h - 3f, 0, -h + 19f), 22f, 5f, 180f, ZoneSpeed),
        ];
        return new TrafficWorld(TrafficWorld.Block(Side), [new TrafficPath("block", loop, 50f, cars)], zones, scene =>
        {
            if (camera) AddCamera(scene);
            extra?.Invoke(scene);
        });
    }

    /// <summary>A main camera, at first 3 km off and looking away: nothing it could see is near it.</summary>
    private static void AddCamera(GameScene scene)
    {
        var eye = scene.CreateObject("Main Camera");
        eye.Tag = Camera.MainCameraTag;
        eye.AddComponent(new Camera { FieldOfView = 60f, FarClip = 800f });
        Look(eye.Transform, new Vector3(0, 50, 3000), new Vector3(0, 50, 4000));
    }

    /// <summary>
    /// The position is set first, because LookAt aims from where the camera stands at that moment.
    /// </summary>
    private static void Look(Transform eye, Vector3 from, Vector3 at)
    {
        eye.Position = from;
        eye.LookAt(at);
    }

    /// <summary>
    /// Needs a world built with a camera; in one without, the lookup has nothing to return and this
    /// throws.
    /// </summary>
    private static Transform CameraOf(TrafficWorld world) => Camera.Main(world.Runtime)!.Transform;

    /// <summary>Seconds for one lap, timed between two passes of the same waypoint after the first.</summary>
    private static float LapTime(TrafficWorld world, TorvAICarController ai, Action? eachFrame = null)
    {
        // The clock starts at the first pass, which leaves out the pull-away and the partial
        // stretch from the starting place. With 8 waypoints it would run from pass 1 to pass 9,
        // which is the same waypoint again.
        var waypoints = ai.waypointsContainer!.waypoints.Count;
        float? start = null;
        var seconds = 0f;
        for (; seconds < 300f; seconds += TrafficWorld.Frame)
        {
            var passed = ai.totalWaypointPassed;
            world.Tick();
            // Called on the frames before the timed lap too, so whatever a caller measures here
            // has to filter out the start for itself.
            eachFrame?.Invoke();
            if (ai.totalWaypointPassed == passed) continue;
            if (start == null && ai.totalWaypointPassed >= 1) start = seconds;
            else if (start != null && ai.totalWaypointPassed == 1 + waypoints) return seconds - start.Value;
        }
        // No full lap within 300 s. An infinite time makes the ratio of two laps infinite or zero,
        // so the range check on it fails.
        return float.PositiveInfinity;
    }

    /// <summary>
    /// Times the same lap in two worlds, one without a camera and one with the camera far away, and
    /// holds the lap on rails against the driven one. The first world is disposed before the second
    /// is built.
    /// </summary>
    [Fact]
    public void OutOfRangeACarRunsItsLaneOnRailsAtAboutThePaceItDrivesAndCountsItsLaps()
    {
        float driven;
        var slowestDriven = float.MaxValue;
        using (var physical = Block(1, camera: false))
        {
            var car = physical.Cars.Single();
            // The first 10 s count as 99 km/h, so that standing and pulling away do not become the
            // slowest speed.
            driven = LapTime(physical, car, () => slowestDriven = MathF.Min(slowestDriven, physical.Runtime.Clock.Time > 10f ? car.carController!.speed : 99f));
        }
        output.WriteLine($"driven: slowest {slowestDriven:F0} km/h");

        using var world = Block(1, camera: true);
        var ai = world.Cars.Single();
        var rails = ai.GetComponent<TrafficRails>()!;
        var lanes = world.Lanes;
        // Once its engine runs it may go.
        world.TickSeconds(2.5f);
        var worstOffLane = 0f;
        var fastestInZone = 0f;
        var slowest = float.MaxValue;
        var outOfPhysics = true;
        var lapsBefore = 0;
        var onRails = LapTime(world, ai, () =>
        {
            // The flag starts true and is only ever cleared, so a single frame back in the physics
            // fails the check after the lap.
            outOfPhysics &= rails.OnRails && !ai.rigid!.InSimulation && !ai.carController!.Enabled;
            var p = ai.Transform.Position;
            worstOffLane = MathF.Max(worstOffLane, lanes.NearestPointOnGraph(p, ai.Transform.Forward).Distance);
            var speed = ai.carController!.speed;
            // Speeds here are three times the metres per second, so 20 km/h means about 6.7 m/s.
            // The body's velocity has to agree with the displayed speed even though the physics
            // does not move it.
            if (ai.rigid!.Velocity.Length() * 3f is var reported && MathF.Abs(reported - speed) > 0.1f) outOfPhysics = false;
            // Past the pull-away from its start.
            if (world.Runtime.Clock.Time > 10f) slowest = MathF.Min(slowest, speed);
            if (InZone(p)) fastestInZone = MathF.Max(fastestInZone, speed);
            lapsBefore = ai.lap;
        });

        output.WriteLine($"a lap takes {driven:F1} s driven and {onRails:F1} s on rails; on rails at most {worstOffLane:F2} m off the lane, " +
                         $"{slowest:F0} to {fastestInZone:F0} km/h in the zones");
        Assert.True(rails.Leaves == 1 && rails.Returns == 0, $"left {rails.Leaves} times, came back {rails.Returns} times");
        Assert.True(outOfPhysics, "the car came back into the physics, or its speed did not show");
        // Within a fifth either way: a driven lap of 60 s would allow 48 to 72 s on rails.
        Assert.InRange(onRails / driven, 0.8f, 1.2f);
        Assert.True(worstOffLane < 1.2f, $"{worstOffLane:F1} m off its lane");
        // As a driven car does, it is through the zone's speed by the end of it.
        Assert.True(fastestInZone < ZoneSpeed + 8f, $"{fastestInZone:F0} km/h in a {ZoneSpeed} km/h zone");
        // Guards against a lap that matches in total but crawls somewhere: if the driven car slows
        // to 20 km/h, this one has to stay above 14.
        Assert.True(slowest > 0.7f * slowestDriven, $"slowed to {slowest:F0} km/h, driven to {slowestDriven:F0} km/h");
        Assert.True(ai.lap >= 1);
        // Being put back on the path would move the car along it by other means and spoil the
        // timing.
        Assert.Equal(0, ai.GetComponent<TrafficPutBack>()!.PutBacks);
    }

    /// <summary>
    /// Tests the four strips in the order south, east, north, west. On the south side that is z
    /// below -120 and x between 90 and 112, the same stretch its brake zone covers.
    /// </summary>
    private static bool InZone(Vector3 p)
    {
        // Within the last 30 m before a corner, in the lane.
        var h = Side / 2f;
        var (x, z) = (p.X, p.Z);
        return (z < -h && x > h - 30f && x < h - 8f) || (x > h && z > h - 30f && z < h - 8f) ||
               (z > h && x < -h + 30f && x > -h + 8f) || (x < -h && z < -h + 30f && z > -h + 8f);
    }

    [Fact]
    public void ComingBackIntoRangeACarDrivesOnFromWhereItWasAtItsSpeed()
    {
        var (world, ai, rails) = OnRailsMidSide();
        // The helper leaves the world open, so this test takes over disposing it.
        using var _ = world;
        // Both are read before the camera moves, as the values the return is measured against.
        var speed = rails.RailSpeed;
        var before = ai.Transform.Position;

        // The camera comes up behind the car.
        Look(CameraOf(world), before - ai.Transform.Forward * 40f + new Vector3(0, 5, 0), before);
        var jump = 0f;
        var last = before;
        // At most 12 frames, a fifth of a second, to come back. The loop stops on the frame of the
        // switch, so that frame's movement is included in the largest jump.
        for (var i = 0; i < 12 && rails.OnRails; i++)
        {
            world.Tick();
            jump = MathF.Max(jump, Vector3.Distance(last, ai.Transform.Position));
            last = ai.Transform.Position;
        }
        Assert.False(rails.OnRails, "still on rails with the camera beside it");
        Assert.True(ai.rigid!.InSimulation && ai.carController!.Enabled && ai.Enabled);

        var speeds = new List<float>();
        for (var t = 0f; t < 3f; t += TrafficWorld.Frame)
        {
            world.Tick();
            jump = MathF.Max(jump, Vector3.Distance(last, ai.Transform.Position));
            last = ai.Transform.Position;
            speeds.Add(ai.rigid.Velocity.Length());
        }

        output.WriteLine($"came back at {speed:F1} m/s; then {speeds.Min():F1} to {speeds.Max():F1} m/s; moved at most {jump:F2} m a frame");
        // A frame of 1/60 s holds one physics step at most: one step's travel at that speed, and nothing more.
        Assert.True(jump < speed * 0.02f * 1.15f + 0.02f, $"jumped {jump:F2} m in a frame");
        // The speed can be expected to hold because the car returns near the middle of a side: 3 s
        // at 50 km/h is about 50 m, and the brake zone begins 90 m from the middle.
        Assert.InRange(speeds.Min(), speed * 0.8f, speed * 1.2f);
        Assert.InRange(speeds.Max(), speed * 0.8f, speed * 1.2f);
        Assert.True(world.Lanes.NearestPointOnGraph(ai.Transform.Position, ai.Transform.Forward).Distance < 1f);
        // A grounded wheel shows that the car is standing on the road and not hanging above it
        // after the switch.
        Assert.True(ai.carController.FrontLeftWheelCollider!.IsGrounded);
        Assert.Empty(world.Capture.Errors);
    }

    /// <summary>
    /// On the lane one coordinate is about 123 and the other is the distance from the middle of
    /// that side, so the smaller one decides: (123, 5) is in the middle, (123, 60) is not.
    /// </summary>
    private static bool MidSide(Vector3 p) => MathF.Min(MathF.Abs(p.X), MathF.Abs(p.Z)) < 10f;

    /// <summary>One car on the block, on rails and up to speed in the middle of the side after the one it starts on.</summary>
    private static (TrafficWorld World, TorvAICarController Ai, TrafficRails Rails) OnRailsMidSide()
    {
        var world = Block(1, camera: true);
        var ai = world.Cars.Single();
        var rails = ai.GetComponent<TrafficRails>()!;
        world.TickSeconds(3f);
        // First drives out of any middle stretch the car is already in; otherwise the second loop
        // would end at once, before the car is up to speed.
        for (var t = 0f; t < 30f && MidSide(ai.Transform.Position); t += TrafficWorld.Frame) world.Tick();
        for (var t = 0f; t < 60f && !MidSide(ai.Transform.Position); t += TrafficWorld.Frame) world.Tick();
        Assert.True(rails.OnRails);
        return (world, ai, rails);
    }

    [Fact]
    public void ACarThatWouldComeBackInsideAnotherWaitsOnRailsUntilItIsClearOfIt()
    {
        var (world, ai, rails) = OnRailsMidSide();
        using var _ = world;

        // A van stands in its lane where the car will be a second on, when the camera comes near.
        var loop = rails.Track!.Loop!;
        var segment = 0;
        // One second's travel ahead along the loop, 16 m at 16 m/s. The second ticked below then
        // brings the car, which does not collide while on rails, right onto the van.
        var there = loop.PointAt(rails.TrackDistance + rails.RailSpeed * 1f, ref segment);
        var van = CarTemplates.Build(world.Runtime.ActiveScene!, CarModels.Catalogue[2], CarModels.Paints[0], there + new Vector3(0, 0.3f, 0),
            ai.Transform.EulerAngles.Y, "Parked van");
        var vanBody = van.GetComponent<Engine.Physics.RigidBody>()!;
        // Without control the van stays parked, so any movement later comes from being hit.
        van.GetComponent<TorvCarControllerV2>()!.canControl = false;
        world.TickSeconds(1f);
        // Read after that second, so that the van's settling from 0.3 m up is not mistaken for a
        // shove.
        var vanAt = van.Transform.Position;
        // Checks the setup: unless the two overlap when the camera arrives, the car has no reason
        // to wait and the test proves nothing.
        Assert.True(Vector3.Distance(ai.Transform.Position, vanAt) < 2f, "the car is not where the van stands");
        Look(CameraOf(world), vanAt + new Vector3(30, 20, -30), vanAt);

        // NaN stands for not back yet. The distance is taken on the first frame off the rails,
        // before the car can drive further away.
        var apartAtReturn = float.NaN;
        for (var t = 0f; t < 5f && float.IsNaN(apartAtReturn); t += TrafficWorld.Frame)
        {
            world.Tick();
            if (!rails.OnRails) apartAtReturn = Vector3.Distance(ai.Transform.Position, van.Transform.Position);
        }
        // Gives a collision time to show in the van's position and velocity.
        world.TickSeconds(1f);

        output.WriteLine($"came back {apartAtReturn:F1} m from the van; the van moved {Vector3.Distance(vanAt, van.Transform.Position):F2} m");
        Assert.False(float.IsNaN(apartAtReturn), "never came back");
        // Measured between the middles: a car with a half length of 2.2 m must be more than 4.7 m
        // away.
        Assert.True(apartAtReturn > rails.HalfLength + 2.5f, $"came back {apartAtReturn:F1} m from the van's middle");
        Assert.True(Vector3.Distance(vanAt, van.Transform.Position) < 0.1f, "the van was shoved");
        Assert.True(vanBody.Velocity.Length() < 0.1f);
    }

    [Fact]
    public void TwoCarsOfOnePathOnRailsKeepTheirDistanceThroughASlowZone()
    {
        var h = Side / 2f;
        // A 10 km/h stretch along the middle of the east side.
        using var world = Block(2, camera: true, extra: scene =>
        {
            // The trigger covers 20 m either side of the middle of the east lane and reaches from
            // the ground to 3 m up. Its 10 km/h is half the speed of the corner zones, so the cars
            // bunch up here.
            var zone = scene.CreateObject("Slow");
            zone.Transform.Position = new Vector3(h + 3f, 0, 0);
            zone.AddComponent(new Engine.Physics.BoxCollider { Size = new Vector3(5f, 3f, 40f), Center = new Vector3(0, 1.5f, 0), IsTrigger = true });
            zone.AddComponent(new TorvAIBrakeZone { targetSpeed = 10f });
        });
        var (front, back) = (world.Cars[0], world.Cars[1]);
        // Nose to tail along the south side, 12 m apart.
        front.Transform.SetPositionAndRotation(new Vector3(-20f, 0.15f, -h - 3f), Engine.Mathematics.Rotation.Euler(0, 90f, 0));
        back.Transform.SetPositionAndRotation(new Vector3(-32f, 0.15f, -h - 3f), Engine.Mathematics.Rotation.Euler(0, 90f, 0));
        front.currentWaypoint = back.currentWaypoint = 0;
        var frontRails = front.GetComponent<TrafficRails>()!;
        var backRails = back.GetComponent<TrafficRails>()!;

        var closest = float.MaxValue;
        var slowestBehind = float.MaxValue;
        var stoodFor = 0f;
        var longestStand = 0f;
        // Time for both cars to start and leave the physics, since the loop below demands on every
        // frame that they are on rails.
        world.TickSeconds(3f);
        for (var t = 0f; t < 40f; t += TrafficWorld.Frame)
        {
            world.Tick();
            Assert.True(frontRails.OnRails && backRails.OnRails, $"in the physics after {t:F1} s: {frontRails.OnRails}, {backRails.OnRails}");
            // Measured along the loop, not straight across, so it also holds round corners. With
            // middles 12 m apart and half lengths of 2.2 m, the room is 7.6 m.
            var room = frontRails.Track!.Loop!.Ahead(backRails.TrackDistance, frontRails.TrackDistance) - backRails.HalfLength - frontRails.HalfLength;
            closest = MathF.Min(closest, room);
            slowestBehind = MathF.Min(slowestBehind, backRails.RailSpeed);
            // Below 0.5 m/s counts as standing. Moving again resets the count, so only the longest
            // unbroken stand is kept.
            stoodFor = backRails.RailSpeed < 0.5f ? stoodFor + TrafficWorld.Frame : 0f;
            longestStand = MathF.Max(longestStand, stoodFor);
        }

        output.WriteLine($"closest {closest:F1} m bumper to bumper; the car behind slowed to {slowestBehind * 3f:F0} km/h, stood at most {longestStand:F1} s");
        Assert.True(closest >= 1.9f, $"{closest:F1} m apart");
        // Together with the limit on standing, this shows that the gap is kept by slowing down and
        // not by stopping for good.
        Assert.True(slowestBehind * 3f < 14f, "the car behind never slowed for the one ahead in the zone");
        Assert.True(longestStand < 5f, $"stood for {longestStand:F1} s");
        Assert.True(front.totalWaypointPassed >= 2 && back.totalWaypointPassed >= 2, $"{front.totalWaypointPassed} and {back.totalWaypointPassed} waypoints passed");
    }

    /// <summary>
    /// Has to lie beyond NearRange and short of LeaveSightRange, so that in the cases using it the
    /// picture decides and not the distance alone.
    /// </summary>
    private const float Behind = 160f;

    /// <summary>A long straight street north with waypoints every 100 m, and the camera placed round the car as each case says.</summary>
    public static TheoryData<string, bool, Vector3, Vector3, bool> Sights => new()
    {
        // case, starts on rails, camera offset from the car, where it looks (offset from the car), on rails after
        { "past the leaving range, looking away", false, Back(TrafficRails.LeaveNearRange + 50f), Back(TrafficRails.LeaveNearRange + 250f), true },
        { "within sight, looking at it", false, Back(Behind), Vector3.Zero, false },
        { "past the sight range, looking at it", false, Back(TrafficRails.LeaveSightRange + 100f), Vector3.Zero, true },
        { "near, looking away", false, Back(TrafficRails.NearRange - 20f), Back(TrafficRails.NearRange + 200f), false },
        { "within sight, just past the picture's edge", false, Back(Behind), Edge(Behind, 10f), false },
        { "within sight, looking at it", true, Back(Behind), Vector3.Zero, false },
        { "within sight, just past the picture's edge", true, Back(Behind), Edge(Behind, 10f), true },
        { "near, looking away", true, Back(TrafficRails.NearRange - 20f), Back(TrafficRails.NearRange + 200f), false },
        { "between the sight and the leaving ranges, looking at it", true, Back(TrafficRails.LeaveSightRange - 20f), Vector3.Zero, true },
    };

    /// <summary>
    /// An offset 5 m up and the given metres south of a northbound car. Used as a target with a
    /// larger distance than the camera's own, it makes the camera look away from the car.
    /// </summary>
    private static Vector3 Back(float metres) => new(0, 5, -metres);

    /// <summary>Where to look from <paramref name="behind"/> metres back so that the car lies <paramref name="degrees"/> outside the picture's edge.</summary>
    private static Vector3 Edge(float behind, float degrees)
    {
        // 16:9 at 60 degrees high is about 91.5 degrees wide: the edge lies 45.7 degrees off the middle.
        var off = (45.7f + degrees) * MathF.PI / 180f;
        // From the camera the car lies straight along +Z, so turning the view by the whole angle
        // puts it outside the left edge. For 10 degrees the turn is 55.7, and the point lies about
        // 83 m east and 56 m north of the camera.
        return Back(behind) + new Vector3(MathF.Sin(off), 0, MathF.Cos(off)) * 100f;
    }

    /// <summary>
    /// The same view can give different answers by starting state: just past the picture's edge a
    /// driven car stays in the physics and a car on rails stays on rails. That margin keeps cars
    /// from switching back and forth.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sights))]
    public void WhetherACarLeavesOrComesBackGoesByItsDistanceAndThePicture(string sight, bool startOnRails, Vector3 from, Vector3 at, bool onRails)
    {
        var street = TrafficWorld.Street("Main", new Vector3(0, 0, -100), new Vector3(0, 0, 3100));
        var spots = Enumerable.Range(0, 30).Select(i => new LaneSpot(new Vector3(3, 0, i * 100f), 0f)).ToList();
        using var world = new TrafficWorld([street], [new TrafficPath("north", spots, 50f, 1)], extra: AddCamera);
        var ai = world.Cars.Single();
        var rails = ai.GetComponent<TrafficRails>()!;
        var eye = CameraOf(world);
        // Started and rolling: in full simulation with the camera beside it, or on rails with the camera far off.
        for (var t = 0f; t < 4f; t += TrafficWorld.Frame)
        {
            if (!startOnRails) Look(eye, ai.Transform.Position + new Vector3(0, 5, -30), ai.Transform.Position);
            world.Tick();
        }
        // Makes sure the case begins in the state it names; otherwise an unchanged state could
        // pass for a decision.
        Assert.Equal(startOnRails, rails.OnRails);

        // The camera is placed afresh each frame because the car rolls on, up to about 8 m in this
        // half second, and the offsets must stay exact next to the range limits.
        for (var t = 0f; t < 0.5f; t += TrafficWorld.Frame)
        {
            var p = ai.Transform.Position;
            Look(eye, p + from, p + at);
            world.Tick();
        }

        Assert.True(onRails == rails.OnRails, $"{sight}: {(rails.OnRails ? "on rails" : "in the physics")}");
    }

    [Fact]
    public void InTheDrivingWorldTheCarsNearTheTruckDriveInFullAndMostOfTheRestRunOnRails()
    {
        using var world = new JobWorld(traffic: true);
        world.TickSeconds(20f);

        var truck = world.Pm.playerIns!.Transform.Position;
        var eye = Camera.Main(world.Runtime)!.Transform.Position;
        var cars = world.Runtime.FindObjectsOfType<TrafficRails>();
        // Near means close to either the truck or the camera, whichever is closer, as the camera
        // does not stand where the truck does.
        var near = cars.Where(c => MathF.Min(Vector3.Distance(c.Transform.Position, truck), Vector3.Distance(c.Transform.Position, eye)) < TrafficRails.NearRange).ToList();
        var onRails = cars.Count(c => c.OnRails);

        output.WriteLine($"{onRails} of {cars.Count} on rails, {near.Count} near the truck");
        Assert.Equal(30, cars.Count);
        Assert.All(near, c => Assert.False(c.OnRails, $"{c.Name} is on rails {Vector3.Distance(c.Transform.Position, truck):F0} m from the truck"));
        Assert.True(onRails >= 20, $"only {onRails} on rails");
        // Cars still in the physics need a track as well, or they could not go onto rails later.
        Assert.All(cars, c => Assert.NotNull(c.Track));
        Assert.Empty(world.Capture.Errors);
    }
}
