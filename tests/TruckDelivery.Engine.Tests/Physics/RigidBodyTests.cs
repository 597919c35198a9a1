/*
 * Checks how a RigidBody answers forces, drag, constraints, transform changes and shifts of its
 * centre of mass, using small scenes built with PhysicsFixture. A typical test places boxes, sets
 * their properties, runs a number of 0.02 s steps and compares the pose or velocity with a value
 * worked out by hand. Tests that need exact numbers switch off gravity and angular drag first, so
 * only the effect under test is left. Expected resting heights are half a box above the ground's
 * top, with a few centimetres allowed for contact.
 */
using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Tests.Mathematics;
using static TruckDelivery.Engine.Tests.Physics.PhysicsFixture;

namespace TruckDelivery.Engine.Tests.Physics;

public sealed class RigidBodyTests
{
    [Fact]
    public void AFallingBoxLandsOnAStaticBoxAndComesToRestUpright()
    {
        // Assigned by the build action, which runs inside the fixture's constructor, so it is set
        // before the first step.
        RigidBody box = null!;
        using var world = new PhysicsFixture(scene =>
        {
            Ground(scene);
            box = Box(scene, new Vector3(0f, 3f, 0f), Vector3.One, 10f, rotation: Rotation.Euler(0f, 30f, 0f));
        });

        world.Run(3f);

        var t = box.Transform;
        // A unit cube on ground at 0 rests with its centre at 0.5; the range lets it sink 3 cm or
        // hover 1 cm.
        Assert.InRange(t.Position.Y, 0.47f, 0.51f);
        Assert.InRange(MathF.Abs(t.Position.X) + MathF.Abs(t.Position.Z), 0f, 0.01f);
        Assert.True(box.Velocity.Length() < 0.01f, $"still moving at {box.Velocity}");
        Assert.True(TiltDegrees(t) < 0.5f);
        // The last argument is a tolerance of 1 degree: landing flat must not spin the box away
        // from its starting yaw.
        Assert.Equal(30f, t.EulerAngles.Y, 1f);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// Force gives F·dt/m = 10 · 0.02 / 2 = 0.1 and Acceleration a·dt = 0.2. Impulse leaves the
    /// time out, 10 / 2 = 5, and VelocityChange leaves out the mass as well.
    /// </summary>
    public static TheoryData<ForceMode, float> ForceModes => new()
    {
        // Mass 2 kg, 10 units along X, one 0.02 s step, no gravity.
        { ForceMode.Force, 0.1f },
        { ForceMode.Acceleration, 0.2f },
        { ForceMode.Impulse, 5f },
        { ForceMode.VelocityChange, 10f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void AForceAddedBeforeAStepChangesTheVelocityInThatStep(ForceMode mode, float expected)
    {
        using var world = new PhysicsFixture();
        var body = Box(world.Scene, Vector3.Zero, Vector3.One, 2f);
        body.UseGravity = false;
        body.AngularDrag = 0f;

        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        world.Run(Dt);

        Assert.Equal(expected, body.Velocity.X, 4);
        // The position must move with the new velocity in the same step: 0.1 m/s gives 0.002 m,
        // where the old velocity would give 0.
        Assert.Equal(expected * Dt, body.Transform.Position.X, 4);
    }

    [Fact]
    public void AForceOffTheCentreOfMassTurnsTheBodyAndTorqueFollowsTheInertia()
    {
        using var world = new PhysicsFixture();
        var pushed = Box(world.Scene, Vector3.Zero, Vector3.One, 6f, "pushed");
        var twisted = Box(world.Scene, new Vector3(5f, 0f, 0f), Vector3.One, 6f, "twisted");
        foreach (var b in new[] { pushed, twisted })
        {
            b.UseGravity = false;
            b.AngularDrag = 0f;
        }

        // +X at 0.5 m above the centre: r × F points down -Z.
        pushed.AddForceAtPosition(new Vector3(100f, 0f, 0f), new Vector3(0f, 0.5f, 0f));
        // A unit cube of 6 kg has I = m/6 = 1 kg·m² about each axis.
        twisted.AddTorque(new Vector3(0f, 50f, 0f));
        world.Run(Dt);

        // The offset takes nothing from the linear push: 100 / 6 · 0.02 is about 0.33 m/s, as for
        // a central force.
        Assert.Equal(100f / 6f * Dt, pushed.Velocity.X, 3);
        // The torque is 100 · 0.5 = 50 N·m on 1 kg·m², so about -1 rad/s after one step; half of
        // that is enough to prove the direction.
        Assert.True(pushed.AngularVelocity.Z < -0.5f, $"angular {pushed.AngularVelocity}");
        Assert.Equal(50f * Dt, twisted.AngularVelocity.Y, 3);
    }

    [Fact]
    public void DragTakesTheSameSpeedOffPerSecondWhateverTheStepLength()
    {
        float SpeedAfterOneSecond(float step)
        {
            using var world = new PhysicsFixture();
            // The clock's step must equal the tick length passed below, so that each tick makes
            // one physics step: 25 of them at 0.04 s, 100 at 0.01 s.
            world.Runtime.Clock.FixedDeltaTime = step;
            var body = Box(world.Scene, Vector3.Zero, Vector3.One, 1f);
            body.UseGravity = false;
            body.Drag = 1f;
            body.AngularDrag = 1f;
            body.Velocity = new Vector3(10f, 0f, 0f);
            body.AngularVelocity = new Vector3(0f, 5f, 0f);
            var steps = (int)MathF.Round(1f / step);
            for (var i = 0; i < steps; i++) world.Runtime.Tick(step);
            // Both drags are 1, so linear and angular speed must shrink by the same share of their
            // starting values, 10 and 5.
            Assert.Equal(body.Velocity.X / 10f, body.AngularVelocity.Y / 5f, 3);
            return body.Velocity.X;
        }

        var coarse = SpeedAfterOneSecond(0.04f);
        var fine = SpeedAfterOneSecond(0.01f);
        // Continuous damping would leave 10/e.
        Assert.InRange(coarse, 10f / MathF.E * 0.95f, 10f / MathF.E * 1.05f);
        // The target is about 3.68 m/s. The finer step has to come closer to it, within 3 %
        // instead of 5 %.
        Assert.InRange(fine, 10f / MathF.E * 0.97f, 10f / MathF.E * 1.03f);
    }

    [Fact]
    public void AKinematicBodyHoldsWhereItsTransformSaysAndFallsFromThereWhenReleased()
    {
        using var world = new PhysicsFixture(scene => Ground(scene));
        var body = Box(world.Scene, new Vector3(0f, 5f, 0f), Vector3.One, 50f);
        world.Run(0.2f);
        var fallen = body.Transform.Position.Y;
        // Makes sure the body really was falling, so that holding it below also has to stop a
        // speed.
        Assert.True(fallen < 4.9f);

        body.IsKinematic = true;
        // A force on a held body must neither move it nor be saved up: 10000 N on 50 kg for one
        // step would be 4 m/s upwards and would break the height check after the release.
        body.AddForce(new Vector3(0f, 10000f, 0f));
        world.Run(1f);
        Assert.Equal(fallen, body.Transform.Position.Y, 4);

        // Moved by its transform while held, it stays where it was put.
        body.Transform.Position = new Vector3(3f, 4f, 0f);
        world.Run(0.5f);
        Assert.Equal(new Vector3(3f, 4f, 0f), body.Transform.Position);

        body.IsKinematic = false;
        // One step from rest drops it only about 4 mm, inside 3.99 to 4. The speed of roughly 2
        // m/s from the first fall would take it 4 cm down, so that speed must be gone.
        world.Run(Dt);
        Assert.Equal(3f, body.Transform.Position.X, 3);
        Assert.InRange(body.Transform.Position.Y, 3.99f, 4f);
        world.Run(2f);
        Assert.InRange(body.Transform.Position.Y, 0.47f, 0.52f);
        Assert.Equal(3f, body.Transform.Position.X, 2);
    }

    [Fact]
    public void AKinematicBodyMovedByItsTransformPushesADynamicOne()
    {
        using var world = new PhysicsFixture(scene => Ground(scene));
        var pusher = Box(world.Scene, new Vector3(-3f, 0.6f, 0f), new Vector3(1f, 1.2f, 2f), 10f, "pusher");
        pusher.IsKinematic = true;
        var crate = Box(world.Scene, new Vector3(0f, 0.5f, 0f), Vector3.One, 20f, "crate");
        world.Run(0.5f);

        // 150 moves of 0.04 m carry the pusher from x = -3 to 3, at 2 m/s. Each move is made after
        // a tick, so the last one is not simulated any more.
        world.Run(3f, () => pusher.Transform.Position += new Vector3(2f * Dt, 0f, 0f));

        Assert.True(crate.Transform.Position.X > 2f, $"crate at {crate.Transform.Position}");
        // Two half widths of 0.5 keep the centres 1 m apart; the 0.1 m of slack covers overlap and
        // that last unsimulated move of 0.04 m.
        Assert.True(crate.Transform.Position.X > pusher.Transform.Position.X + 0.9f);
    }

    [Fact]
    public void FrozenAxesKeepTheirPositionAndRotationWhileTheOthersMove()
    {
        using var world = new PhysicsFixture(scene => Ground(scene));
        var held = Box(world.Scene, new Vector3(0f, 3f, 0f), Vector3.One, 5f, "held");
        held.Constraints = RigidBodyConstraints.FreezeAll;
        var rail = Box(world.Scene, new Vector3(5f, 3f, 0f), Vector3.One, 5f, "rail");
        rail.FreezePositionY = true;
        rail.FreezeRotation = true;

        held.AddForce(new Vector3(500f, 0f, 0f));
        rail.AddForce(new Vector3(500f, 0f, 0f));
        rail.AddTorque(new Vector3(0f, 0f, 500f));
        world.Run(1f);

        // Compared exactly: with all axes frozen neither gravity nor the push may leave even a
        // rounding error.
        Assert.Equal(new Vector3(0f, 3f, 0f), held.Transform.Position);
        Assert.Equal(3f, rail.Transform.Position.Y, 4);
        // 500 N on 5 kg for one step gives 2 m/s, so a free X axis carries the rail well past 5.5
        // within the second.
        Assert.True(rail.Transform.Position.X > 5.5f, $"rail at {rail.Transform.Position}");
        Assert.True(TiltDegrees(rail.Transform) < 0.01f);
    }

    [Fact]
    public void AMovedDynamicBodyJumpsToItsNewTransformAndGoesOnFromThere()
    {
        using var world = new PhysicsFixture(scene => Ground(scene));
        var body = Box(world.Scene, new Vector3(0f, 0.5f, 0f), Vector3.One, 5f);
        // Lets the body settle first, so the jump starts from a body at rest on the ground.
        world.Run(0.5f);

        body.Transform.Position = new Vector3(10f, 2.5f, 0f);
        world.Run(Dt);
        Assert.Equal(10f, body.Transform.Position.X, 3);
        // One step of gravity from rest is about 4 mm, so the body must start to fall from the new
        // place at once, without being pulled back to the old one.
        Assert.InRange(body.Transform.Position.Y, 2.49f, 2.5f);
        world.Run(2f);
        Assert.InRange(body.Transform.Position.Y, 0.47f, 0.52f);
    }

    [Fact]
    public void InterpolatedPoseLiesBetweenTheLastTwoStepsByTheFrameFraction()
    {
        using var world = new PhysicsFixture();
        var body = Box(world.Scene, Vector3.Zero, Vector3.One, 1f);
        body.UseGravity = false;
        body.Velocity = new Vector3(1f, 0f, 0f);
        world.Run(0.2f);
        var current = body.Transform.Position.X;

        // Half a step of time is too little for a physics step, so only the interpolation fraction
        // changes.
        world.Runtime.Tick(Dt * 0.5f); // no step: half way to the next one
        Assert.Equal(current, body.Transform.Position.X, 5);
        // At 1 m/s the last two steps lie 0.02 m apart. Half way between them is 0.01 m behind the
        // current position: the interpolated pose trails the simulation.
        Assert.Equal(current - 0.5f * Dt, body.InterpolatedPosition.X, 4);
        Assert.Equal(0.5f, world.Runtime.Clock.PhysicsInterpolation, 3);
    }

    [Fact]
    public void ChildCollidersMakeOneCompoundBodyCentredOnTheirVolumes()
    {
        using var world = new PhysicsFixture(scene => Ground(scene));
        var root = world.Scene.CreateObject("dumbbell");
        root.Transform.Position = new Vector3(0f, 3f, 0f);
        var big = root.CreateChild("big");
        big.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        big.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 2f) });
        var small = root.CreateChild("small");
        small.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        small.AddComponent(new BoxCollider { Size = Vector3.One });
        var body = root.AddComponent(new RigidBody { Mass = 90f });

        // Volumes 8 and 1: centre at (8·2 − 1) / 9.
        Assert.Equal(15f / 9f, body.CenterOfMass.X, 3);
        // A collider on a child belongs to the body on its parent, and already does before the
        // first step.
        Assert.Same(body, big.GetComponent<BoxCollider>()!.AttachedRigidbody);

        world.Run(3f);
        // The centre lies over the big box, so the body rests level on it; the children ride with the root.
        Assert.InRange(big.Transform.Position.Y, 0.97f, 1.01f);
        // The small box hangs 0.5 m clear when the big one lies flat, so equal centre heights mean
        // the body has not tipped towards it.
        Assert.Equal(big.Transform.Position.Y, small.Transform.Position.Y, 2);
        Assert.True(TiltDegrees(root.Transform) < 0.5f);
        Assert.Equal(root.Transform.Position.X + 2f, big.Transform.Position.X, 3);
    }

    [Fact]
    public void ACentreOfMassMovedAtRunTimeTurnsTheBodyAsOneSetBeforeItStarted()
    {
        using var world = new PhysicsFixture();
        var offset = new Vector3(0.3f, -0.4f, 0.2f);
        var fromStart = Box(world.Scene, new Vector3(-5f, 0f, 0f), new Vector3(2f, 1f, 4f), 50f, "from the start");
        fromStart.CenterOfMass = offset;
        var moved = Box(world.Scene, new Vector3(5f, 0f, 0f), new Vector3(2f, 1f, 4f), 50f, "moved");
        foreach (var b in new[] { fromStart, moved })
        {
            b.UseGravity = false;
            b.AngularDrag = 0f;
        }
        // One step with the old centre of mass, so the changes below reach a body that is already
        // being simulated.
        world.Run(Dt);
        var before = moved.Transform.Position;
        // Moved a little at a time, as a vehicle's lean does, to where the other one has it.
        for (var k = 1; k <= 10; k++) moved.CenterOfMass = offset * (k / 10f);
        // Shifting the centre of mass changes how the body turns, not where its transform is.
        Assert.Equal(before, moved.Transform.Position);

        // The same angular impulse on both: their spins agree only if the shifted body also has
        // the inertia that goes with its new centre.
        foreach (var b in new[] { fromStart, moved }) b.AddTorque(new Vector3(20f, 35f, -10f), ForceMode.Impulse);
        world.Run(0.5f);

        Near.Equal(fromStart.AngularVelocity, moved.AngularVelocity, 1e-4f);
        Near.Equal(fromStart.WorldCenterOfMass - fromStart.Transform.Position + new Vector3(-5f, 0f, 0f),
            moved.WorldCenterOfMass - moved.Transform.Position + new Vector3(-5f, 0f, 0f), 1e-4f);
        // The bodies start 10 m apart along X, so that offset lays one path over the other.
        Near.Equal(fromStart.Transform.Position + new Vector3(10f, 0f, 0f), moved.Transform.Position, 1e-3f);
    }

    [Fact]
    public void LoweringTheCentreOfMassAtRunTimeKeepsALeaningTowerFromTipping()
    {
        float FinalTilt(bool lowered)
        {
            using var world = new PhysicsFixture(scene => Ground(scene));
            var tower = Box(world.Scene, Vector3.Zero, new Vector3(0.5f, 3f, 0.5f), 40f, "tower", Rotation.Euler(0f, 0f, 14f));
            // Stand it on its lowest edge, just clear of the ground.
            var lowest = tower.Owner.GetComponent<BoxCollider>()!.Bounds.Min.Y;
            // Bounds were read with the tower's centre at height 0, so Min.Y is minus the depth of
            // its lowest edge. The lift must come before the first step, or the tower would start
            // sunk into the ground.
            tower.Transform.Position = new Vector3(0f, -lowest + 0.005f, 0f);
            world.Run(Dt);
            if (lowered)
            {
                var before = tower.Transform.Position;
                // 0.1 m above the base. At 14° this centre is only 0.1 · tan 14° = 0.025 m off the
                // middle, well inside the half width of 0.25 m, so the weight now turns the tower
                // upright.
                tower.CenterOfMass = new Vector3(0f, -1.4f, 0f);
                Assert.Equal(new Vector3(0f, -1.4f, 0f), tower.CenterOfMass);
                // A tick of zero time makes no step; the new centre must not shift the tower here
                // either.
                world.Runtime.Tick(0f);
                Assert.Equal(before, tower.Transform.Position);
            }
            world.Run(4f);
            return TiltDegrees(tower.Transform);
        }

        // 14° is past the 9.5° at which the middle of a 0.5 × 3 tower leaves its base.
        Assert.True(FinalTilt(lowered: false) > 60f);
        Assert.True(FinalTilt(lowered: true) < 1f);
    }
}
