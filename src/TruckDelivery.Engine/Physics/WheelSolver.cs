using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TruckDelivery.Engine.Mathematics;

namespace TruckDelivery.Engine.Physics;

/// <summary>
/// Runs the wheels of one body before the solver. Suspension forces are explicit; tyre friction is
/// solved as impulses on a copy of the body's velocity, wheel by wheel for a few rounds, so the
/// wheels share the body instead of each pushing as if alone. Gravity of the coming step is part of
/// that copy: a braked car on a slope gets exactly the grip that holds it.
/// </summary>
internal static class WheelSolver
{
    private const int Iterations = 6;

    // Below this speed slips are measured against it, so a parked car's slips stay small.
    private const float SlipSpeedFloor = 1f;

    public static void Step(PhysicsWorld world, RigidBody body, float dt)
    {
        var j = body.J!;
        var wheels = body.Wheels;
        var movable = j.MotionType == MotionType.Dynamic;
        ref var data = ref j.Data;
        var inverseMass = movable ? data.InverseMassVector.ToV() : Vector3.Zero;
        var inverseInertia = movable ? data.InverseInertiaWorld : JSymmetricMatrix.Zero;
        var center = j.Position.ToV();
        var v0 = j.Velocity.ToV();
        var w0 = j.AngularVelocity.ToV();
        var gravity = movable && body.UseGravity ? world.Gravity : Vector3.Zero;
        // A share of the body's mass per wheel bounds spring and damper so a light body cannot go unstable.
        var massShare = body.Mass / Math.Max(1, wheels.Count);

        // Suspension, measured against the velocity at the start of the step.
        var v = v0;
        var w = w0;
        for (var i = 0; i < wheels.Count; i++)
        {
            var wheel = wheels[i];
            Probe(world, j, wheel, center, v0, w0, massShare, dt);
            if (!wheel.Grounded || wheel.Load <= 0f) continue;
            // The spring reaches the ground as a normal force: along the body's tilted up it would
            // also push the body along the road, and a parked truck that sits a little nose-down
            // would drive itself away. Sideways and along the road the tyre alone decides.
            var impulse = wheel.Hit.Normal * (wheel.Load * dt);
            ApplyToBody(ref v, ref w, inverseMass, inverseInertia, wheel.Arm, impulse);
            ApplyToGround(wheel, -impulse);
        }

        // Tyres: set up each grounded wheel, then share out the impulses.
        v += gravity * dt;
        for (var i = 0; i < wheels.Count; i++)
        {
            var wheel = wheels[i];
            if (!wheel.Grounded)
            {
                SpinFree(wheel, dt);
                continue;
            }
            Prepare(wheel, v0, w0, inverseMass, inverseInertia, dt);
        }

        for (var iteration = 0; iteration < Iterations; iteration++)
        {
            for (var i = 0; i < wheels.Count; i++)
            {
                var wheel = wheels[i];
                if (wheel.Grounded) Solve(wheel, ref v, ref w, inverseMass, inverseInertia, dt);
            }
        }

        for (var i = 0; i < wheels.Count; i++)
        {
            var wheel = wheels[i];
            if (wheel.Grounded)
                ApplyToGround(wheel, -(wheel.Forward * wheel.ForwardImpulse + wheel.Side * wheel.SideImpulse));
            wheel.Omega = Math.Clamp(wheel.Omega, -WheelCollider.MaxSpin, WheelCollider.MaxSpin);
            wheel.SpinAngle = Mathf.Repeat(wheel.SpinAngle + wheel.Omega * dt, 2f * MathF.PI);
        }

        if (!movable) return;
        // Jitter adds the step's gravity itself.
        j.Velocity = (v - gravity * dt).ToJ();
        j.AngularVelocity = w.ToJ();
    }

    private static void Probe(PhysicsWorld world, Jitter2.Dynamics.RigidBody j, WheelCollider wheel, Vector3 center, Vector3 v0, Vector3 w0,
        float massShare, float dt)
    {
        var t = wheel.Transform;
        var rotation = t.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var mount = t.TransformPoint(wheel.Center);
        wheel.Up = up;
        wheel.Rotation = rotation;
        var travel = wheel.SuspensionDistance;
        var radius = wheel.Radius;
        wheel.Load = 0f;
        wheel.GroundBody = null;
        wheel.GroundVelocity = Vector3.Zero;
        if (!world.RaycastIgnoring(mount, -up, travel + radius, j, out var hit))
        {
            wheel.Grounded = false;
            wheel.Extension = travel;
            wheel.Hit = default;
            return;
        }
        wheel.Grounded = true;
        wheel.Extension = Math.Clamp(hit.Distance - radius, 0f, travel);
        var compression = travel + radius - hit.Distance;
        var beyondTravel = MathF.Max(0f, compression - travel);
        compression = MathF.Min(compression, travel);

        var groundBody = hit.Collider.Body;
        if (groundBody?.J != null)
        {
            wheel.GroundBody = groundBody.J;
            wheel.GroundVelocity = groundBody.GetPointVelocity(hit.Point);
        }
        var pointVelocity = v0 + Vector3.Cross(w0, hit.Point - center) - wheel.GroundVelocity;
        var compressionSpeed = -Vector3.Dot(pointVelocity, up);

        var spring = wheel.SuspensionSpring;
        var stiffness = MathF.Min(MathF.Max(0f, spring.Spring), massShare / (dt * dt));
        var damping = MathF.Min(MathF.Max(0f, spring.Damper), massShare / dt);
        // Past the end of travel the bump stop takes over, much stiffer than the spring.
        var bumpStiffness = MathF.Min(10f * MathF.Max(stiffness, 1000f), 0.5f * massShare / (dt * dt));
        var force = stiffness * compression + bumpStiffness * beyondTravel + damping * compressionSpeed;
        // A suspension pushes; it never pulls the body down.
        wheel.Load = MathF.Max(0f, force);

        wheel.ContactPoint = hit.Point + up * wheel.ForceAppPointDistance;
        wheel.Arm = wheel.ContactPoint - center;
        wheel.Hit = new WheelHit
        {
            Point = hit.Point,
            Normal = hit.Normal,
            Force = wheel.Load,
            Collider = hit.Collider,
        };
    }

    private static void Prepare(WheelCollider wheel, Vector3 v0, Vector3 w0, Vector3 inverseMass, in JSymmetricMatrix inverseInertia, float dt)
    {
        var normal = wheel.Hit.Normal;
        var steered = wheel.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, wheel.SteerAngle * Mathf.Deg2Rad);
        var heading = Vector3.Transform(Vector3.UnitZ, steered);
        var forward = heading - normal * Vector3.Dot(heading, normal);
        if (forward.LengthSquared() < 1e-8f) forward = Vector3.Cross(Vector3.Transform(Vector3.UnitX, steered), normal);
        forward = Vector3.Normalize(forward);
        var side = Vector3.Cross(normal, forward);
        wheel.Forward = forward;
        wheel.Side = side;

        var r = wheel.Arm;
        wheel.ForwardMass = InverseMassAlong(forward, r, inverseMass, inverseInertia);
        wheel.SideMass = InverseMassAlong(side, r, inverseMass, inverseInertia);

        // Slips from the state the step starts in, before this step's torques.
        var velocity = v0 + Vector3.Cross(w0, r) - wheel.GroundVelocity;
        var along = Vector3.Dot(velocity, forward);
        var across = Vector3.Dot(velocity, side);
        var reference = MathF.Max(MathF.Abs(along), SlipSpeedFloor);
        var forwardSlip = (wheel.Omega * wheel.Radius - along) / reference;
        var sidewaysSlip = MathF.Atan(across / reference);

        var forwardCurve = wheel.ForwardFriction;
        var sideCurve = wheel.SidewaysFriction;
        wheel.ForwardLimit = wheel.Load * MathF.Max(0f, forwardCurve.Stiffness * forwardCurve.Grip(forwardSlip)) * dt;
        wheel.SideLimit = wheel.Load * MathF.Max(0f, sideCurve.Stiffness * sideCurve.Grip(sidewaysSlip)) * dt;
        wheel.ForwardImpulse = wheel.SideImpulse = wheel.BrakeImpulse = 0f;

        var hit = wheel.Hit;
        hit.ForwardDir = forward;
        hit.SidewaysDir = side;
        hit.ForwardSlip = forwardSlip;
        hit.SidewaysSlip = sidewaysSlip;
        wheel.Hit = hit;

        var inertia = wheel.Inertia;
        wheel.Omega += wheel.MotorTorque / inertia * dt;
        wheel.Omega /= 1f + MathF.Max(0f, wheel.WheelDampingRate) * dt / inertia;
    }

    private static void Solve(WheelCollider wheel, ref Vector3 v, ref Vector3 w, Vector3 inverseMass, in JSymmetricMatrix inverseInertia, float dt)
    {
        var r = wheel.Arm;
        var f = wheel.Forward;
        var s = wheel.Side;
        var radius = wheel.Radius;
        var inertia = wheel.Inertia;
        var brakeLimit = MathF.Abs(wheel.BrakeTorque) * dt;
        var held = false;

        // Brake impulse that would keep the wheel still; without a held try, what stops its spin.
        var wantedBrake = wheel.BrakeImpulse - wheel.Omega * inertia;
        if (brakeLimit > 0f && wheel.ForwardMass > 1e-12f)
        {
            // Try the wheel as held by the brake: the tyre stops the ground speed, the brake takes the torque.
            var along = Vector3.Dot(v + Vector3.Cross(w, r) - wheel.GroundVelocity, f);
            var target = Math.Clamp(wheel.ForwardImpulse - along / wheel.ForwardMass, -wheel.ForwardLimit, wheel.ForwardLimit);
            var change = target - wheel.ForwardImpulse;
            wantedBrake += change * radius;
            if (MathF.Abs(wantedBrake) <= brakeLimit)
            {
                ApplyToBody(ref v, ref w, inverseMass, inverseInertia, r, f * change);
                wheel.ForwardImpulse = target;
                wheel.BrakeImpulse = wantedBrake;
                wheel.Omega = 0f;
                held = true;
            }
        }

        if (!held)
        {
            if (brakeLimit > 0f)
            {
                // The brake slips: it gives all it has against the torque the held try asked for. Braking
                // only the present spin lets the tyre spin the light wheel straight back up, and the brake
                // fades to a weak damper whenever one wheel alone cannot stop the body in one round.
                var brake = Math.Clamp(wantedBrake, -brakeLimit, brakeLimit);
                wheel.Omega += (brake - wheel.BrakeImpulse) / inertia;
                wheel.BrakeImpulse = brake;
            }
            var along = Vector3.Dot(v + Vector3.Cross(w, r) - wheel.GroundVelocity, f);
            var slipSpeed = wheel.Omega * radius - along;
            var effective = wheel.ForwardMass + radius * radius / inertia;
            var target = Math.Clamp(wheel.ForwardImpulse + slipSpeed / effective, -wheel.ForwardLimit, wheel.ForwardLimit);
            var change = target - wheel.ForwardImpulse;
            ApplyToBody(ref v, ref w, inverseMass, inverseInertia, r, f * change);
            wheel.Omega -= change * radius / inertia;
            wheel.ForwardImpulse = target;
        }

        if (wheel.SideMass > 1e-12f)
        {
            var across = Vector3.Dot(v + Vector3.Cross(w, r) - wheel.GroundVelocity, s);
            var target = Math.Clamp(wheel.SideImpulse - across / wheel.SideMass, -wheel.SideLimit, wheel.SideLimit);
            ApplyToBody(ref v, ref w, inverseMass, inverseInertia, r, s * (target - wheel.SideImpulse));
            wheel.SideImpulse = target;
        }

        // Friction ellipse: both directions share one patch of rubber.
        if (wheel.ForwardLimit > 0f && wheel.SideLimit > 0f)
        {
            var fx = wheel.ForwardImpulse / wheel.ForwardLimit;
            var sx = wheel.SideImpulse / wheel.SideLimit;
            var q = fx * fx + sx * sx;
            if (q > 1f)
            {
                var scale = 1f / MathF.Sqrt(q);
                var forward = wheel.ForwardImpulse * scale;
                var sideways = wheel.SideImpulse * scale;
                var forwardChange = forward - wheel.ForwardImpulse;
                ApplyToBody(ref v, ref w, inverseMass, inverseInertia, r, f * forwardChange + s * (sideways - wheel.SideImpulse));
                if (!held) wheel.Omega -= forwardChange * radius / inertia;
                else wheel.BrakeImpulse += forwardChange * radius;
                wheel.ForwardImpulse = forward;
                wheel.SideImpulse = sideways;
            }
        }
    }

    private static void SpinFree(WheelCollider wheel, float dt)
    {
        var inertia = wheel.Inertia;
        var omega = wheel.Omega + wheel.MotorTorque / inertia * dt;
        var brake = MathF.Abs(wheel.BrakeTorque) * dt / inertia;
        omega = MathF.Abs(omega) <= brake ? 0f : omega - MathF.Sign(omega) * brake;
        omega /= 1f + MathF.Max(0f, wheel.WheelDampingRate) * dt / inertia;
        wheel.Omega = omega;
        wheel.Hit = default;
    }

    private static float InverseMassAlong(Vector3 direction, Vector3 arm, Vector3 inverseMass, in JSymmetricMatrix inverseInertia)
    {
        var linear = Vector3.Dot(direction, inverseMass * direction);
        var torque = Vector3.Cross(arm, direction);
        return linear + Vector3.Dot(torque, JitterMath.Mul(inverseInertia, torque));
    }

    private static void ApplyToBody(ref Vector3 v, ref Vector3 w, Vector3 inverseMass, in JSymmetricMatrix inverseInertia, Vector3 arm, Vector3 impulse)
    {
        v += inverseMass * impulse;
        w += JitterMath.Mul(inverseInertia, Vector3.Cross(arm, impulse));
    }

    private static void ApplyToGround(WheelCollider wheel, Vector3 impulse)
    {
        var ground = wheel.GroundBody;
        if (ground == null || ground.MotionType != MotionType.Dynamic || impulse == Vector3.Zero) return;
        var ji = impulse.ToJ();
        var point = wheel.ContactPoint.ToJ();
        ground.ApplyImpulse(in ji, in point);
    }
}
