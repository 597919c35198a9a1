/*
 * Checks what happens when a body's InSimulation is switched off and on again during a run. While
 * it is out, the tests move it and set its velocity, then verify that steps, rays, overlaps and
 * triggers pass it by and that both values stay as set. Once it is back, they compare its motion
 * with simple kinematics, for a plain box and for a car on wheels. The last test repeats the
 * switch to check that it settles to no allocations.
 */
using System.Numerics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Scene;
using static TruckDelivery.Engine.Tests.Physics.PhysicsFixture;

namespace TruckDelivery.Engine.Tests.Physics;

/// <summary>A body taken out of the simulation and put back: what meets it meanwhile, and how it starts again.</summary>
public sealed class OutOfSimulationTests
{
    [Fact]
    public void OutOfTheSimulationABodyStaysPutAndNothingMeetsItNeitherBodiesNorRaysNorTriggers()
    {
        RigidBody parked = null!, falling = null!;
        EventRecorder zone = null!;
        using var world = new PhysicsFixture(scene =>
        {
            Ground(scene);
            parked = Box(scene, new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), 100f, "parked");
            falling = Box(scene, new Vector3(0f, 4f, 0f), Vector3.One, 10f, "falling");
            var trigger = scene.CreateObject("zone");
            trigger.Transform.Position = new Vector3(0f, 1f, 0f);
            trigger.AddComponent(new BoxCollider { Size = new Vector3(6f, 2f, 6f), IsTrigger = true });
            zone = trigger.AddComponent<EventRecorder>();
        });
        world.Run(0.5f);
        // This enter belongs to the parked box. After 0.5 s the falling one has dropped about 1.2
        // m, so its underside is near 2.3 m, still above the zone's top at 2 m.
        Assert.Equal(1, zone.Count("TriggerEnter"));

        parked.InSimulation = false;
        // Five metres up with nothing beneath it, the body would fall at once if it were still
        // simulated.
        parked.Transform.Position = new Vector3(30f, 5f, 0f);
        world.Run(2f);

        // The falling box dropped through where the parked one stood and lies on the ground.
        Assert.InRange(falling.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(new Vector3(30f, 5f, 0f), parked.Transform.Position);
        // This ray crosses the old place, where it may rightly hit something else, so only the
        // parked body is ruled out. The next one crosses the new place, where nothing at all may
        // be hit.
        Assert.False(world.Physics.Raycast(new Vector3(-5f, 1f, 0f), Vector3.UnitX, 10f, out var hit) && hit.RigidBody == parked);
        Assert.False(world.Physics.Raycast(new Vector3(25f, 5f, 0f), Vector3.UnitX, 10f, out _));
        var touching = new List<Collider>();
        world.Physics.OverlapSphere(new Vector3(0f, 1f, 0f), 1f, touching);
        Assert.DoesNotContain(touching, c => c.AttachedRigidbody == parked);
        // Leaving the simulation counts as leaving the zone. The falling box comes to rest inside
        // it and so adds no exit.
        Assert.Equal(1, zone.Count("TriggerExit"));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void PutBackItStartsFromWhereItWasMovedAtTheVelocitySetAndFallsAndLandsAsBefore()
    {
        RigidBody body = null!;
        using var world = new PhysicsFixture(scene =>
        {
            Ground(scene);
            body = Box(scene, new Vector3(0f, 0.5f, 0f), Vector3.One, 10f);
        });
        world.Run(0.5f);
        body.InSimulation = false;

        var velocity = new Vector3(4f, 0f, 0f);
        body.Transform.Position = new Vector3(50f, 5f, 0f);
        body.Velocity = velocity;
        world.Run(1f);
        // The velocity is only stored while the body is out: it neither moves the body nor is
        // changed by gravity, hence the exact comparison.
        Assert.Equal(velocity, body.Velocity);
        Assert.Equal(new Vector3(50f, 5f, 0f), body.Transform.Position);

        body.InSimulation = true;
        world.Run(0.5f);

        // Half a second of free fall from 5 m at 4 m/s sideways: as any body thrown there.
        var p = body.Transform.Position;
        // Sideways 50 + 4 × 0.5 = 52 m, and in height 5 - 1.23 = 3.77 m, both compared to one
        // decimal.
        Assert.Equal(52f, p.X, 1);
        Assert.Equal(5f - 0.5f * 9.81f * 0.25f, p.Y, 1);
        world.Run(2f);
        Assert.InRange(body.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void ACarPutBackAtSpeedRollsOnAtThatSpeedOnWheelsThatTurnWithIt()
    {
        var (world, car) = CarOnGround();
        using var _ = world;
        var rest = car.Body.Transform.Position;
        car.Body.InSimulation = false;
        // Moved only along z, the car keeps its settled height, so any dip after the return comes
        // from the switch and not from a drop.
        car.Body.Transform.Position = rest + new Vector3(0f, 0f, 40f);
        car.Body.Velocity = new Vector3(0f, 0f, 15f);
        world.Run(1f);

        car.Body.InSimulation = true;
        var worstSlip = 0f;
        var lowest = float.MaxValue;
        world.Run(1f, () =>
        {
            // Sampled from the start of the run, since wheels that came back standing still would
            // slip most in the first steps.
            foreach (var wheel in car.Wheels) worstSlip = MathF.Max(worstSlip, MathF.Abs(Car.Hit(wheel).ForwardSlip));
            lowest = MathF.Min(lowest, car.Body.Transform.Position.Y);
        });

        Assert.InRange(car.Speed, 14f, 15.1f);
        // At a steady 15 m/s the car covers 40 + 15 = 55 m from its resting place; the lower bound
        // leaves 2 m for rolling losses.
        Assert.InRange(car.Body.Transform.Position.Z, rest.Z + 53f, rest.Z + 55.5f);
        Assert.True(worstSlip < 0.05f, $"wheels slipped {worstSlip:F2} on the way back in");
        Assert.True(rest.Y - lowest < 0.05f, $"dipped {rest.Y - lowest:F2} m on the way back in");
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
    }

    /// <summary>A car settled on its wheels on flat ground.</summary>
    private static (PhysicsFixture World, Car Car) CarOnGround()
    {
        Car car = null!;
        var world = new PhysicsFixture(scene =>
        {
            Ground(scene);
            car = new Car(scene, new Vector3(0f, 0.75f, 0f), Quaternion.Identity);
        });
        world.Run(1f);
        return (world, car);
    }

    [Fact]
    public void GoingOutAndBackInAgainAndAgainAllocatesNothing()
    {
        var (world, car) = CarOnGround();
        using var _ = world;
        // Warm-up rounds, so that what is allocated on first use is not counted.
        for (var i = 0; i < 5; i++) SwitchTwice();

        var perRound = AllocationRounds.Count(5, () =>
        {
            for (var i = 0; i < 4; i++) SwitchTwice();
        });

        AllocationRounds.AssertSteadyNothing(perRound, "four switches out and back");

        void SwitchTwice()
        {
            car.Body.InSimulation = false;
            // A step follows both switches, so the world has to work with the body gone and then
            // with it back, and the cost of both is measured.
            world.Physics.Step(Dt);
            car.Body.InSimulation = true;
            world.Physics.Step(Dt);
        }
    }
}
