/*
 * Drives cars and a truck with a trailer on simulated ground and checks the wheel physics through
 * what the bodies do: drift, speed, slip, wheel pose, ground hit and hitch angles. Most tests
 * build a world and a car through Settled, run it for some seconds of game time, set torques,
 * brakes or steering on the wheels, run again and compare against physical limits. The callbacks
 * given to Run sample or steer during the run, so several checks rest on the run's length and the
 * 0.02 s step. Each world is disposed by the test that built it.
 */
using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Physics;
using static TruckDelivery.Engine.Tests.Physics.PhysicsFixture;

namespace TruckDelivery.Engine.Tests.Physics;

public sealed class WheelColliderTests
{
    /// <summary>A 1.5 t car settled for two seconds on a ground of the given slope (rising toward +Z).</summary>
    private static (PhysicsFixture World, Car Car) Settled(float slopePercent = 0f)
    {
        // A slope of 10 % is atan(0.1) = 5.7 degrees. The minus sign is needed because a positive
        // turn about X would lower the +Z side.
        var tilt = Rotation.Euler(-MathF.Atan(slopePercent / 100f) * Mathf.Rad2Deg, 0f, 0f);
        // Assigned inside the build callback, which has to run before the fixture's constructor
        // returns, since the tuple below reads it.
        Car car = null!;
        var world = new PhysicsFixture(scene =>
        {
            Ground(scene, rotation: tilt);
            // The start point is turned with the ground, so the car begins 0.75 m out along the
            // slope's normal and parallel to the surface, not level above it.
            car = new Car(scene, Vector3.Transform(new Vector3(0f, 0.75f, 0f), tilt), tilt);
        });
        // The world is handed over undisposed and becomes the caller's to dispose. A test that
        // needs the car at rest runs the world itself before measuring.
        return (world, car);
    }

    /// <summary>
    /// The names are also the keys of the switch in the test: a row whose name has no case there
    /// gets only the finite-position check.
    /// </summary>
    public static TheoryData<string, float, float, float> StabilityCases => new()
    {
        // name, slope %, brake torque on every wheel, motor torque on each rear wheel
        { "parked on flat ground", 0f, 0f, 0f },
        { "braked on a 10% slope", 10f, 3000f, 0f },
        { "rolling back down a 10% slope", 10f, 0f, 0f },
        { "full throttle", 0f, 0f, 3000f },
    };

    [Theory]
    [MemberData(nameof(StabilityCases))]
    public void ABoxCarOnFourWheelsStaysCalm(string name, float slope, float brake, float motor)
    {
        var setup = Settled(slope);
        using var world = setup.World;
        var car = setup.Car;
        // Brakes go on before the first two seconds, so a braked car is already held when its
        // start position is read. In the unbraked slope case the car is rolling by then.
        foreach (var wheel in car.Wheels) wheel.BrakeTorque = brake;
        world.Run(2f);
        var start = car.Body.Transform.Position;
        var speeds = new List<float>();
        // Torque comes only after the start position is taken, so the throttle case is timed from
        // standstill.
        foreach (var wheel in car.Rear) wheel.MotorTorque = motor;

        // One sample per step gives 50 a second, 500 in all; the indices used below depend on
        // that.
        world.Run(10f, () => speeds.Add(car.Body.Velocity.Length()));

        var end = car.Body.Transform.Position;
        var drift = Vector3.Distance(start, end);
        Assert.True(JitterFree(end), $"{name}: position {end}");
        switch (name)
        {
            case "parked on flat ground":
                Assert.True(drift < 0.01f, $"crept {drift} m");
                Assert.True(speeds[^1] < 1e-3f, $"still moving at {speeds[^1]}");
                // No noise that grows: the last seconds are no livelier than the first.
                Assert.True(speeds.Skip(400).Max() <= speeds.Take(100).Max() + 1e-4f);
                // Low drift and speed alone would also pass for a car resting on its body, so the
                // wheels must be touching too.
                Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
                break;
            case "braked on a 10% slope":
                Assert.True(drift < 0.05f, $"slid {drift} m");
                Assert.True(speeds[^1] < 0.01f);
                break;
            // Rolling without losses from rest, g × sin(5.7°) = 0.98 m/s² would give about 49 m in
            // 10 s, so 5 m leaves wide room for drag.
            case "rolling back down a 10% slope":
                // Without brakes the same slope must not hold the car: the brake above is doing the holding.
                Assert.True(drift > 5f, $"only rolled {drift} m");
                // The ground rises toward +Z, so downhill means a smaller Z.
                Assert.True(end.Z < start.Z);
                break;
            case "full throttle":
                Assert.True(car.Speed > 10f, $"only {car.Speed} m/s after 10 s");
                // Speed rises second by second without stalls or jumps.
                for (var s = 1; s < 10; s++)
                {
                    // Compares the ends of neighbouring seconds: s = 1 reads samples 49 and 99, s
                    // = 9 reads 449 and 499. The gain within the first second is not compared.
                    float before = speeds[s * 50 - 1], after = speeds[(s + 1) * 50 - 1];
                    Assert.InRange(after - before, 0.2f, 6f);
                }
                Assert.True(TiltDegrees(car.Body.Transform) < 5f);
                Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
                break;
        }
    }

    /// <summary>
    /// Looks only for NaN and infinity, the signs of a simulation that blew up; steadiness is
    /// judged by the drift and speed limits.
    /// </summary>
    private static bool JitterFree(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// The last number of each row is the run time in seconds. The first three rows must slide, the
    /// last three must grip.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float> SlipCases => new()
    {
        // name, launch speed, rear motor torque, brake on all, front steer; then the slips are checked below
        { "wheelspin from standstill", 0f, 3000f, 0f, 0f, 1f },
        { "locked at speed", 20f, 0f, 10000f, 0f, 1f },
        { "hard turn at speed", 20f, 0f, 0f, 30f, 1f },
        { "rolling freely", 15f, 0f, 0f, 0f, 2f },
        { "gentle throttle", 0f, 300f, 0f, 0f, 2f },
        { "parked", 0f, 0f, 0f, 0f, 2f },
    };

    [Theory]
    [MemberData(nameof(SlipCases))]
    public void SlipsReadNearZeroWhenTheTyresGripAndPastTheGameThresholdsWhenTheySlide(
        string name, float speed, float motor, float brake, float steer, float seconds)
    {
        var setup = Settled();
        using var world = setup.World;
        var car = setup.Car;
        world.Run(1f);
        car.Launch(speed);
        // Starting from zero keeps the minimum at or below 0 and the maximum at or above it, so
        // -minForward can serve as a size later.
        float maxForward = 0f, minForward = 0f, maxSideways = 0f;
        world.Run(seconds, () =>
        {
            foreach (var wheel in car.Rear) wheel.MotorTorque = motor;
            foreach (var wheel in car.Wheels) wheel.BrakeTorque = brake;
            foreach (var wheel in car.Front) wheel.SteerAngle = steer;
            // Peaks are taken over all the wheels and the whole run: one sliding wheel on one step
            // satisfies a sliding case, while one spike fails a gripping one.
            foreach (var wheel in car.Wheels)
            {
                var hit = Car.Hit(wheel);
                maxForward = MathF.Max(maxForward, hit.ForwardSlip);
                minForward = MathF.Min(minForward, hit.ForwardSlip);
                maxSideways = MathF.Max(maxSideways, MathF.Abs(hit.SidewaysSlip));
            }
        });

        var seen = $"{name}: forward {minForward}..{maxForward}, sideways {maxSideways}";
        switch (name)
        {
            case "wheelspin from standstill": Assert.True(maxForward > 0.35f, seen); break;
            case "locked at speed": Assert.True(minForward < -0.35f, seen); break;
            case "hard turn at speed": Assert.True(maxSideways > 0.25f, seen); break;
            // The gripping cases share this branch, and a new row without its own case would be
            // held to these tight limits as well.
            default:
                Assert.True(MathF.Max(maxForward, -minForward) < 0.1f, seen);
                Assert.True(maxSideways < 0.05f, seen);
                break;
        }
    }

    [Fact]
    public void ALockedSkidAndAFreeRollSlowTheCarAsTheirGripSays()
    {
        var setup = Settled();
        using var world = setup.World;
        var car = setup.Car;
        world.Run(0.5f);
        car.Launch(20f);
        world.Run(0.2f);
        // Read after 0.2 s of coasting. It shows that free rolling costs almost nothing, and it is
        // the baseline for the skid.
        var rolling = car.Speed;
        Assert.InRange(rolling, 19.5f, 20.1f);

        foreach (var wheel in car.Wheels) wheel.BrakeTorque = 10000f;
        world.Run(1f);
        // Locked tyres slide at the curve's asymptote: about half of g.
        Assert.InRange(rolling - car.Speed, 0.35f * 9.81f, 0.65f * 9.81f);
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.Rpm));
    }

    [Fact]
    public void TheWheelPoseSitsOnTheGroundTurnsWithTheSteeringAndSpinsWithTheSpeed()
    {
        var setup = Settled();
        using var world = setup.World;
        var car = setup.Car;
        var front = car.Wheels[1];
        world.Run(1f);

        front.GetWorldPose(out var position, out var rotation);
        // The ground's top is at height 0, so a hub one radius up means the tyre just touches it.
        Assert.Equal(Car.WheelRadius, position.Y, 2);
        // A quarter of 1.5 t on a 35 kN/m spring: 0.105 m of the 0.3 m travel.
        Assert.Equal(0.35f, front.Compression, 1);

        front.SteerAngle = 30f;
        // Read again without a step between: the steering angle must show in the pose at once. At
        // 30 degrees the heading's X is sin 30° = 0.5, so a positive angle turns toward +X.
        front.GetWorldPose(out _, out rotation);
        var heading = Vector3.Transform(Vector3.UnitZ, rotation);
        Assert.Equal(MathF.Sin(30f * Mathf.Deg2Rad), heading.X, 3);

        // Steering goes back to zero so that the two poses compared below differ by the spin about
        // the axle.
        front.SteerAngle = 0f;
        car.Launch(8f);
        world.Run(0.5f);
        // Speed over radius is rad/s, and 60 / 2π makes it turns per minute: 8 / 0.4 = 20 rad/s,
        // about 191 rpm.
        Assert.Equal(car.Speed / Car.WheelRadius * 60f / (2f * MathF.PI), front.Rpm, 0);
        front.GetWorldPose(out _, out var before);
        world.Run(Dt);
        front.GetWorldPose(out _, out var after);
        // One step at 8 m/s turns a 0.4 m wheel by 0.4 rad, forward over the top.
        var top = Vector3.Transform(Vector3.UnitY, Quaternion.Conjugate(before) * after);
        Assert.InRange(MathF.Atan2(top.Z, top.Y), 0.35f, 0.45f);
    }

    [Fact]
    public void TheGroundHitNamesTheSurfaceUnderTheWheelAndNeverTheCarItself()
    {
        var sand = PhysicMaterial.Load("TorvSandPhysics");
        Car car = null!;
        using var world = new PhysicsFixture(scene =>
        {
            var ground = Ground(scene);
            ground.GetComponent<BoxCollider>()!.SharedMaterial = sand;
            car = new Car(scene, new Vector3(0f, 0.75f, 0f), Quaternion.Identity);
            // A skid plate of the car's own, right under a wheel's travel.
            var plate = car.Body.Owner.CreateChild("plate");
            plate.Transform.LocalPosition = new Vector3(0.8f, -0.3f, 1.35f);
            // As a child of the body this plate belongs to the car, so a wheel that counted its
            // own car's colliders would report "plate" instead of "ground".
            plate.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.05f, 0.3f) });
        });

        world.Run(1f);

        Assert.True(car.Wheels[1].GetGroundHit(out var hit));
        Assert.Equal("ground", hit.Collider.Name);
        // The ground was given the shared material, yet Material reports a name with the instance
        // suffix, so code that matches surfaces by name must allow for it.
        Assert.Equal("TorvSandPhysics (Instance)", hit.Collider.Material.Name);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.999f);
        // A quarter of the weight is 0.25 × 1500 × 9.81 = 3679 N; the limits of 2943 and 4415 N
        // allow for uneven load.
        Assert.InRange(hit.Force, 0.2f * 1500f * 9.81f, 0.3f * 1500f * 9.81f);
        Assert.True(Vector3.Dot(hit.ForwardDir, Vector3.UnitZ) > 0.9999f, $"forward {hit.ForwardDir}");
        Assert.True(Vector3.Dot(hit.SidewaysDir, Vector3.UnitX) > 0.9999f, $"sideways {hit.SidewaysDir}");
    }

    [Fact]
    public void TheSameDriveGivesTheSameResultToTheLastBit()
    {
        // Builds a fresh world on each call, so nothing can carry over from the first drive to the
        // second. The drop onto the wheels is part of the drive.
        Vector3 Drive()
        {
            var setup = Settled();
            using var world = setup.World;
            var car = setup.Car;
            world.Run(4f, () =>
            {
                foreach (var wheel in car.Rear) wheel.MotorTorque = 1200f;
                foreach (var wheel in car.Front) wheel.SteerAngle = 12f;
            });
            // The sum has no physical meaning; it folds position and spin into one value to
            // compare.
            return car.Body.Transform.Position + car.Body.AngularVelocity;
        }

        // Compared without tolerance, so even a rounding difference between the runs fails.
        Assert.Equal(Drive(), Drive());
    }

    [Fact]
    public void ATruckTowingATrailerRoundABendKeepsItOnTheKingpinWithTheTrailerSwingingBehind()
    {
        TruckAndTrailer rig = null!;
        using var world = new PhysicsFixture(scene =>
        {
            TruckAndTrailer.Ground(scene, 100, asMesh: true);
            rig = new TruckAndTrailer(scene);
        });
        rig.LowerCentresOfMass();
        // Fixes the hitch point in the trailer's own space while the two are still coupled as
        // built. Mapped back through the trailer's pose on later steps, it shows how far the joint
        // has been pulled apart.
        var kingpin = rig.Trailer.Transform.InverseTransformPoint(rig.Hitch.WorldAnchor);
        float worstGap = 0f, widestYaw = 0f, worstPitch = 0f, travelled = 0f;

        world.Run(16f, () =>
        {
            var time = world.Runtime.Clock.Time;
            // Straight under power for the first 4 s, then into the bend, with the power cut at 12
            // s so the last 4 s are coasted through the turn.
            rig.Drive(time < 12 ? 2000f : 0f, time > 4 ? 12f : 0f);
            worstGap = MathF.Max(worstGap, Vector3.Distance(rig.Hitch.WorldAnchor, rig.Trailer.Transform.TransformPoint(kingpin)));
            widestYaw = MathF.Max(widestYaw, MathF.Abs(rig.Hitch.CurrentYaw));
            worstPitch = MathF.Max(worstPitch, MathF.Abs(rig.Hitch.CurrentPitch));
            // Adds up path length, because the distance from the start would come out too short on
            // a curve.
            travelled += rig.Truck.Velocity.Length() * Dt;
        });

        Assert.True(worstGap < 0.03f, $"kingpin {worstGap} m off the fifth wheel");
        // At least 10 degrees proves that the trailer really swings; more than 60 would be close
        // to folding against the truck.
        Assert.InRange(widestYaw, 10f, 60f);
        Assert.True(worstPitch < rig.Hitch.PitchLimit);
        Assert.True(TiltDegrees(rig.Truck.Transform) < 10f);
        Assert.True(TiltDegrees(rig.Trailer.Transform) < 10f);
        Assert.All(rig.TrailerWheels, w => Assert.True(w.IsGrounded));
        Assert.True(travelled > 80f, $"the rig only drove {travelled} m");
        Assert.Empty(world.Errors);
    }
}
