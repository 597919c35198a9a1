/*
 * Checks the hitch joint between a tractor and a trailer: its pitch, roll and yaw limits,
 * detaching and attaching again, and whether the joined bodies collide. The tests build a Rig,
 * which hangs the trailer in the air from a kinematic tractor, so the joint alone carries it. They
 * then sample the joint's angles, the kingpin gap or the trailer's speed during the run and judge
 * the worst value seen, because a brief overshoot would not show in the final state.
 */
using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Physics;
using static TruckDelivery.Engine.Tests.Physics.PhysicsFixture;

namespace TruckDelivery.Engine.Tests.Physics;

public sealed class HitchJointTests
{
    /// <summary>A held tractor in the air with an 8 t trailer on its kingpin and nothing under the trailer's tail.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly PhysicsFixture World;
        public readonly RigidBody Tractor;
        public readonly RigidBody Trailer;
        public readonly HitchJoint Hitch;
        private readonly Vector3 _kingpinOnTrailer;

        public Rig(float yawLimit = 90f, bool enableCollision = false, float trailerZ = -7.5f)
        {
            World = new PhysicsFixture();
            var scene = World.Scene;
            Tractor = Box(scene, new Vector3(0f, 10f, 0f), new Vector3(2f, 1f, 4f), 5000f, "tractor");
            // A kinematic tractor is not dragged down by the trailer and turns only when a test
            // sets its rotation.
            Tractor.IsKinematic = true;
            Trailer = Box(scene, new Vector3(0f, 10.5f, trailerZ), new Vector3(2.5f, 2f, 10f), 8000f, "trailer");
            Hitch = Tractor.Owner.AddComponent(new HitchJoint
            {
                Anchor = new Vector3(0f, 0.5f, -1.5f),
                ConnectedBody = Trailer,
                YawLimit = yawLimit,
                EnableCollision = enableCollision,
            });
            // Taken before the first step, while the two points still coincide, so Gap starts at
            // zero and later shows pure joint drift. With the default trailerZ the kingpin lies at
            // z = -1.5 + 7.5 = 6 in the trailer's space, 1 m ahead of its nose.
            _kingpinOnTrailer = Trailer.Transform.InverseTransformPoint(Hitch.WorldAnchor);
        }

        /// <summary>How far the trailer's kingpin is from the tractor's fifth wheel.</summary>
        public float Gap => Vector3.Distance(Hitch.WorldAnchor, Trailer.Transform.TransformPoint(_kingpinOnTrailer));

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void AHangingTrailerPitchesDownToTheLimitAndStaysOnTheKingpin()
    {
        using var rig = new Rig();
        var worstGap = 0f;
        rig.World.Run(3f, () => worstGap = MathF.Max(worstGap, rig.Gap));

        Assert.True(rig.Hitch.IsAttached);
        // The tilt is read from the trailer's transform and again from the joint, so a wrong
        // CurrentPitch can't hide behind a correct pose.
        Assert.InRange(Mathf.Angle(rig.Trailer.Transform.Up, Vector3.UnitY), 14f, 16.5f);
        Assert.InRange(MathF.Abs(rig.Hitch.CurrentPitch), 14f, 16.5f);
        Assert.True(worstGap < 0.02f, $"kingpin drifted {worstGap} m from the fifth wheel");
        Assert.True(rig.Trailer.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void RollStaysInsideItsLimitUnderAHardTwist()
    {
        using var rig = new Rig();
        var worstRoll = 0f;
        rig.World.Run(3f, () =>
        {
            // The torque is added again in every callback, about the trailer's present long axis,
            // so it goes on pressing against the stop as the trailer pitches.
            rig.Trailer.AddTorque(rig.Trailer.Transform.Forward * 40000f);
            worstRoll = MathF.Max(worstRoll, MathF.Abs(rig.Hitch.CurrentRoll));
        });

        // Unlimited, this twist would roll it right over; the limit may be overrun by a step's worth of spin.
        Assert.InRange(worstRoll, rig.Hitch.RollLimit - 2f, rig.Hitch.RollLimit + 1f);
        Assert.True(rig.Gap < 0.02f);
    }

    /// <summary>
    /// In the second row the 180 degree limit lies beyond the tractor's 150 degree turn, so the
    /// stop plays no part; reaching 110 shows the trailer can swing past where the first row's stop
    /// holds it.
    /// </summary>
    [Theory]
    [InlineData(90f, 85f, 93f)]
    [InlineData(180f, 110f, 180f)]
    public void TurningTheTractorSwingsTheTrailerFreelyUpToTheYawLimit(float yawLimit, float minYaw, float maxYaw)
    {
        using var rig = new Rig(yawLimit);
        var turn = 0f;
        var worstYaw = 0f;
        var worstGap = 0f;
        rig.World.Run(3f, () =>
        {
            // The tractor turns one degree per callback and then holds at 150, which leaves the
            // trailer time to swing on.
            turn = MathF.Min(turn + 1f, 150f);
            rig.Tractor.Transform.Rotation = Rotation.Euler(0f, turn, 0f);
            worstYaw = MathF.Max(worstYaw, MathF.Abs(rig.Hitch.CurrentYaw));
            worstGap = MathF.Max(worstGap, rig.Gap);
        });

        Assert.InRange(worstYaw, minYaw, maxYaw);
        // Hitting the yaw stop yanks 8 t round: the socket may give a few centimetres, never come apart.
        Assert.True(worstGap < 0.05f, $"gap {worstGap}");
    }

    [Fact]
    public void DisablingDetachesAndEnablingAttachesAgainWhereTheTrailerIs()
    {
        using var rig = new Rig();
        rig.World.Run(1f);
        rig.Hitch.Enabled = false;
        Assert.False(rig.Hitch.IsAttached);
        rig.World.Run(0.5f);
        Assert.True(rig.Trailer.Transform.Position.Y < 9f, "the trailer should fall once unhooked");

        rig.Hitch.Enabled = true;
        rig.World.Run(Dt);
        Assert.True(rig.Hitch.IsAttached);
        // Clears the speed gained in the fall, so the distance measured next is not upset by the
        // joint catching a moving trailer.
        rig.Trailer.Velocity = Vector3.Zero;
        var before = Vector3.Distance(rig.Hitch.WorldAnchor, rig.Trailer.Transform.Position);
        rig.World.Run(1f);
        // Held at the distance it was re-hooked at, instead of falling on.
        Assert.Equal(before, Vector3.Distance(rig.Hitch.WorldAnchor, rig.Trailer.Transform.Position), 1);
        Assert.True(rig.Trailer.Velocity.Length() < 0.2f);
    }

    /// <summary>
    /// With collision off, the only motion is the trailer swinging down, which must stay under 6
    /// m/s. With it on, pushing the overlap apart must give at least 10 m/s, so the bands can't be
    /// confused.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 6f)]
    [InlineData(true, 10f, float.MaxValue)]
    public void HitchedBodiesOverlappingAtTheCouplingOnlyPushWhenCollisionIsEnabled(bool enableCollision, float minSpeed, float maxSpeed)
    {
        // The trailer's nose reaches half a metre into the tractor.
        using var rig = new Rig(enableCollision: enableCollision, trailerZ: -6.5f);
        var fastest = 0f;
        rig.World.Run(2f, () => fastest = MathF.Max(fastest, rig.Trailer.Velocity.Length()));
        Assert.InRange(fastest, minSpeed, maxSpeed);
    }
}
